using System.Numerics;
using Crudemont.Authoring;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Field;

/// <summary>The player's view on the real field, walked by keys: it eases from framing to framing and shows where he goes.</summary>
public sealed class FieldViewTests : IDisposable
{
    // A cut from one framing to another moves the view by many units in one frame; easing, by well under one.
    private const float MostStepPerFrame = 1f;

    private readonly TempDirectory data = new();

    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Walking_from_the_start_to_the_petrol_truck_the_view_never_jumps_and_ends_on_the_truck_and_its_pad(int width, int height)
    {
        using var game = new FieldPlayer(data.Path, beforeStart: () => Screen.SetSize(width, height));
        game.TapToPlay();
        var steps = new SceneObject("View Steps").AddComponent<ViewSteps>();
        var truck = SceneObject.FindComponents<OilTruck>().Single(t => t.typeOfBarrel == TypeOfBarrel.PETROL);
        var pad = TruckStation.PadPlaceOf(truck);

        game.Go(FirstField.FirstPump + PumpStation.PickupPlace);
        game.Go(pad);
        game.Host.RunSeconds(2f);

        Assert.True(steps.Frames > 200, $"only {steps.Frames} frames were watched");
        Assert.True(steps.Longest < MostStepPerFrame, $"the view moved {steps.Longest} units in one frame");
        Assert.True(steps.Turned < 1e-3f, $"the view turned by {steps.Turned} while the player walked");
        var framing = SceneObject.FindComponent<FieldFraming>()!;
        Assert.Equal(truck.Transform.Parent!.SceneObject, framing.NearestFramed?.Shown);
        float interfaceBottom = framing.keepBelow!.GetScreenRect().Y;
        foreach (var (point, what) in new[] { (pad, "the pad"), (FirstField.PetrolTruck, "the truck"), (game.Position, "the player") })
        {
            var onScreen = Camera.Main!.WorldToScreenPoint(point);
            Assert.True(onScreen.Z > 0f && onScreen.X >= 0f && onScreen.X <= Screen.Width && onScreen.Y >= 0f && onScreen.Y < interfaceBottom,
                $"{what} shows at {onScreen} in a {width}x{height} window with the interface from {interfaceBottom} up");
        }
    }

    /// <summary>The longest step and the largest turn of the drawn view from one frame to the next.</summary>
    private sealed class ViewSteps : Component
    {
        private Vector3 lastPosition;
        private Quaternion lastRotation;

        public int Frames { get; private set; }

        public float Longest { get; private set; }

        public float Turned { get; private set; }

        protected override void OnFrame()
        {
            var view = Camera.Main!.Transform;
            if (Frames > 0)
            {
                Longest = MathF.Max(Longest, Vector3.Distance(view.Position, lastPosition));
                Turned = MathF.Max(Turned, 1f - MathF.Abs(Quaternion.Dot(view.WorldRotation, lastRotation)));
            }
            lastPosition = view.Position;
            lastRotation = view.WorldRotation;
            Frames++;
        }
    }
}
