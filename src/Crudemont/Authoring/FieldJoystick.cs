using System.Numerics;
using Derrick;
using Plumo.Inputs;
using static Crudemont.Authoring.UIElements;

namespace Crudemont.Authoring;

/// <summary>
/// The floating joystick that walks the player: it listens over the whole of its canvas, shows its disc under
/// the finger or the mouse where it comes down, and rests in the bottom left corner while keys or a pad's stick
/// steer it.
/// </summary>
public static class FieldJoystick
{
    public const string ActionsPath = "Input/PlayerActions";

    /// <summary>
    /// Where the joystick's centre rests from the bottom left corner of a 1920 x 1080 layout: clear of the player,
    /// who stands over the bottom middle of the view.
    /// </summary>
    public static readonly Vector2 RestPlace = new(240f, 240f);

    private const float DiscSize = 300f;
    private const float KnobSize = 130f;
    private const float DeadZone = 0.1f;

    private static readonly Color DiscColor = new(0.10f, 0.14f, 0.22f, 0.55f);
    private static readonly Color RimColor = new(1f, 1f, 1f, 0.6f);
    private static readonly Color KnobShadow = new(0.05f, 0.07f, 0.12f, 0.35f);
    private static readonly Color KnobColor = new(1.00f, 0.83f, 0.30f);
    private static readonly Color KnobShine = new(1f, 1f, 1f, 0.45f);

    /// <summary>
    /// The joystick and the input it feeds, covering <paramref name="canvas"/>; put it on a canvas below the
    /// panels, so their buttons take the pointer first.
    /// </summary>
    public static FloatingJoystick Build(Canvas canvas)
    {
        var area = Fill("Joystick", canvas);
        area.SceneObject.AddComponent<Image>().Color = Color.White with { A = 0f };
        var disc = Rect("Joystick Disc", area, BottomLeft, RestPlace, new Vector2(DiscSize));
        disc.Pivot = Middle;
        Ring(disc, "Rim", 0f, RimColor);
        Ring(disc, "Disc Inside", 8f, DiscColor);
        var knob = Rect("Joystick Knob", disc, Middle, Vector2.Zero, new Vector2(KnobSize));
        Ring(knob, "Knob Shadow", -6f, KnobShadow).RectangleTransform.AnchoredPosition = new Vector2(0f, -8f);
        Ring(knob, "Knob Face", 0f, KnobColor);
        Ring(knob, "Knob Shine", 22f, KnobShine).RectangleTransform.AnchoredPosition = new Vector2(-10f, 12f);

        var joystick = area.SceneObject.AddComponent<FloatingJoystick>();
        joystick.Background = disc;
        joystick.Handle = knob;
        joystick.DeadZone = DeadZone;
        area.SceneObject.AddComponent<JoystickInputManager>();
        area.SceneObject.AddComponent<JoystickActionSteering>().Actions = Assets.Load<ActionSet>(ActionsPath);
        return joystick;
    }

    /// <summary>A round plate filling <paramref name="parent"/> inset by <paramref name="inset"/>; it lets the pointer through.</summary>
    private static Image Ring(Component parent, string name, float inset, Color color)
    {
        var rect = Fill(name, parent, inset);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        var size = parent.SceneObject.GetComponent<RectangleTransform>()!.SizeDelta - new Vector2(2f * inset);
        image.CornerRadius = MathF.Min(size.X, size.Y) * 0.5f;
        image.AcceptsPointer = false;
        return image;
    }
}
