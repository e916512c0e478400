using System.Numerics;
using Derrick;
using Plumo.Inputs;
using static Crudemont.Authoring.UIElements;

namespace Crudemont.Authoring;

/// <summary>
/// The floating joystick that walks the player: it listens over the whole of its canvas and shows its disc under
/// the finger or the mouse where it comes down, only while the pointer holds it; keys or a pad's stick steer it
/// out of sight.
/// </summary>
public static class FieldJoystick
{
    public const string ActionsPath = "Input/PlayerActions";

    private const float DiscSize = 300f;
    // The player's figure, which the disc is kept off: from his feet to the top of his hat, and from his
    // middle out to a glove.
    private const float PlayerHeight = 2.15f;
    private const float PlayerHalfWidth = 0.6f;
    private const float KnobSize = 130f;
    private const float DeadZone = 0.1f;

    private static readonly Color DiscColor = new(0.10f, 0.14f, 0.22f, 0.55f);
    private static readonly Color RimColor = new(1f, 1f, 1f, 0.6f);
    private static readonly Color KnobShadow = new(0.05f, 0.07f, 0.12f, 0.35f);
    private static readonly Color KnobColor = new(1.00f, 0.83f, 0.30f);
    private static readonly Color KnobShine = new(1f, 1f, 1f, 0.45f);

    /// <summary>
    /// The joystick and the input it feeds, covering <paramref name="canvas"/>; put it on a canvas below the
    /// panels, so their buttons take the pointer first. Its disc is drawn beside <paramref name="player"/>
    /// rather than over him.
    /// </summary>
    public static FloatingJoystick Build(Canvas canvas, Transform? player = null)
    {
        var area = Fill("Joystick", canvas);
        area.SceneObject.AddComponent<Image>().Color = Color.White with { A = 0f };
        var disc = Rect("Joystick Disc", area, BottomLeft, Vector2.Zero, new Vector2(DiscSize));
        disc.Pivot = Middle;
        // The disc's centre is the stick's; its look may be drawn aside, off the player.
        var look = Fill("Joystick Look", disc);
        Ring(look, DiscSize, "Rim", 0f, RimColor);
        Ring(look, DiscSize, "Disc Inside", 8f, DiscColor);
        var knob = Rect("Joystick Knob", look, Middle, Vector2.Zero, new Vector2(KnobSize));
        Ring(knob, KnobSize, "Knob Shadow", -6f, KnobShadow).RectangleTransform.AnchoredPosition = new Vector2(0f, -8f);
        Ring(knob, KnobSize, "Knob Face", 0f, KnobColor);
        Ring(knob, KnobSize, "Knob Shine", 22f, KnobShine).RectangleTransform.AnchoredPosition = new Vector2(-10f, 12f);

        var joystick = area.SceneObject.AddComponent<FloatingJoystick>();
        joystick.Background = disc;
        joystick.Handle = knob;
        joystick.DeadZone = DeadZone;
        area.SceneObject.AddComponent<JoystickInputManager>();
        area.SceneObject.AddComponent<JoystickActionSteering>().Actions = Assets.Load<ActionSet>(ActionsPath);
        if (player != null)
        {
            var clear = area.SceneObject.AddComponent<JoystickKeepsClearOf>();
            clear.Target = player;
            clear.TargetHeight = PlayerHeight;
            clear.TargetHalfWidth = PlayerHalfWidth;
            clear.Look = look;
        }
        return joystick;
    }

    /// <summary>A round plate filling <paramref name="parent"/> (<paramref name="parentSize"/> across) inset by <paramref name="inset"/>; it lets the pointer through.</summary>
    private static Image Ring(Component parent, float parentSize, string name, float inset, Color color)
    {
        var rect = Fill(name, parent, inset);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = (parentSize - 2f * inset) * 0.5f;
        image.AcceptsPointer = false;
        return image;
    }
}
