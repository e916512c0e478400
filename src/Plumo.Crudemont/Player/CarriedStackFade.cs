using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// Thins the carried barrels that stand between the camera and the player, so a tall stack on his back never
/// hides him as he walks away from the camera; thins a tall stack above its first <see cref="opaqueBarrels"/>, so
/// it does not hide the field behind him, and nearly hides the barrels that reach up to the interface at the top
/// of the screen, so it never runs behind the counter. Barrels that leave those places, or the stack, fade back in.
/// </summary>
public sealed class CarriedStackFade : Component
{
    /// <summary>How opaque a barrel in front of the player becomes.</summary>
    public const float FadedAlpha = 0.25f;

    /// <summary>How opaque a barrel above the first <see cref="opaqueBarrels"/> becomes.</summary>
    public const float TallStackAlpha = 0.45f;

    /// <summary>How opaque a barrel reaching up to the interface becomes.</summary>
    public const float UnderInterfaceAlpha = 0.1f;

    // Seconds for a fade to go most of the way.
    private const float FadeTime = 0.12f;
    // The part of the player to keep in sight: from his feet to the top of his hat, his body's half width.
    private const float BodyHeight = 1.9f;
    private const float BodyHalfWidth = 0.45f;
    // A barrel's half size around its middle, which stands this far above its pivot.
    private const float BarrelHalfSize = 0.45f;
    private static readonly Vector3 BarrelMiddle = new(0f, 0.45f, 0f);

    public ThePlayer? carrier;

    /// <summary>The lowest element of the interface at the top of the screen; barrels reaching above its bottom fade.</summary>
    public RectangleTransform? keepBelow;

    /// <summary>How many barrels from the bottom stay opaque; those above thin out.</summary>
    public int opaqueBarrels = int.MaxValue;

    private readonly Dictionary<Barrel, FadingBarrel> looks = new();
    private readonly List<Barrel> fading = new();

    protected override void OnAfterFrame()
    {
        var camera = Camera.Main;
        if (carrier == null || camera == null)
        {
            return;
        }
        var feet = carrier.Transform.Position;
        var feetOnScreen = camera.WorldToScreenPoint(feet);
        var headOnScreen = camera.WorldToScreenPoint(feet + Vector3.UnitY * BodyHeight);
        if (feetOnScreen.Z <= 0f)
        {
            return;
        }
        var cameraRight = camera.Transform.Right;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        float bodyHalfWidth = MathF.Abs(camera.WorldToScreenPoint(feet + cameraRight * BodyHalfWidth).X - feetOnScreen.X);
        float bodyBottom = MathF.Min(feetOnScreen.Y, headOnScreen.Y);
        float bodyTop = MathF.Max(feetOnScreen.Y, headOnScreen.Y);
        float pull = 1f - MathF.Exp(-Clock.UnscaledDeltaTime / FadeTime);
        float interfaceBottom = keepBelow != null && keepBelow.SceneObject.ActiveInHierarchy ? keepBelow.GetScreenRect().Y : float.MaxValue;

        var barrels = carrier.Barrels;
        for (int i = 0; i < barrels.Count; i++)
        {
            var barrel = barrels[i];
            var middle = barrel.Transform.Position + Vector3.Transform(BarrelMiddle, barrel.Transform.WorldRotation);
            var onScreen = camera.WorldToScreenPoint(middle);
            float radius = MathF.Abs(camera.WorldToScreenPoint(middle + cameraRight * BarrelHalfSize).X - onScreen.X);
            // Nearer than the part of him at its height: a camera looking down sees high things as near.
            float bodyDepth = Vector3.Dot(feet + Vector3.UnitY * Math.Clamp(middle.Y - feet.Y, 0f, BodyHeight) - eye, forward);
            bool inFront = onScreen.Z > 0f && onScreen.Z < bodyDepth &&
                MathF.Abs(onScreen.X - feetOnScreen.X) < bodyHalfWidth + radius &&
                onScreen.Y + radius > bodyBottom && onScreen.Y - radius < bodyTop;
            bool underInterface = onScreen.Z > 0f && onScreen.Y + radius > interfaceBottom;
            float wanted = underInterface ? UnderInterfaceAlpha : inFront ? FadedAlpha : i >= opaqueBarrels ? TallStackAlpha : 1f;
            bool known = looks.TryGetValue(barrel, out var look);
            if (wanted >= 1f && (!known || look!.Alpha >= 1f))
            {
                continue;
            }
            if (!known)
            {
                look = new FadingBarrel(barrel);
                looks.Add(barrel, look);
            }
            if (look!.Alpha >= 1f)
            {
                fading.Add(barrel);
            }
            look.FadeTowards(wanted, pull);
        }

        // Barrels faded back in, or no longer carried, show as they are. A carried one keeps its look, so a barrel
        // swaying in and out under the interface fades again without making a new one.
        for (int i = fading.Count - 1; i >= 0; i--)
        {
            var barrel = fading[i];
            var look = looks[barrel];
            bool carried = !barrel.IsDestroyed && IsCarried(barrel);
            if (!carried)
            {
                look.FadeTowards(1f, 1f);
                looks.Remove(barrel);
            }
            if (look.Alpha >= 1f)
            {
                fading.RemoveAt(i);
            }
        }
    }

    private bool IsCarried(Barrel barrel)
    {
        var barrels = carrier!.Barrels;
        for (int i = 0; i < barrels.Count; i++)
        {
            if (barrels[i] == barrel)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>One barrel's model parts (both looks: it can turn from oil to gas while faded) and how opaque they are drawn.</summary>
    private sealed class FadingBarrel
    {
        private readonly MeshRenderer[] parts;

        public FadingBarrel(Barrel barrel)
        {
            var oil = barrel.oilVisual?.GetComponentsInChildren<MeshRenderer>(includeInactive: true) ?? [];
            var gas = barrel.gasVisual?.GetComponentsInChildren<MeshRenderer>(includeInactive: true) ?? [];
            parts = [.. oil, .. gas];
        }

        public float Alpha { get; private set; } = 1f;

        public void FadeTowards(float target, float pull)
        {
            float alpha = Alpha + (target - Alpha) * pull;
            // Close enough is all the way: a barrel fading in ends opaque and leaves the see-through drawing.
            Alpha = MathF.Abs(target - alpha) < 0.01f ? target : alpha;
            for (int i = 0; i < parts.Length; i++)
            {
                var part = parts[i];
                if (!part.IsDestroyed)
                {
                    part.Color = part.Color with { A = Alpha };
                }
            }
        }
    }
}
