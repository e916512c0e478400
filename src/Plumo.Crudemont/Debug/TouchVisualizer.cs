using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// Draws a hand at the mouse pointer for screen recordings: it shows the pressed picture while the primary
/// button is held, and moves to the pointer while a Shift key is held (so the hand can be parked and left).
/// </summary>
public sealed class TouchVisualizer : Component
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public const string ControllerPath = "TouchVizualizer_Controller";
    public const string PressedPicturePath = "TouchVizualizerTap_SPT";
    public const string ReleasedPicturePath = "TouchVizualizerUntap_SPT";

    /// <summary>The side of the hand's picture, in canvas units, before <see cref="handScale"/>.</summary>
    public const float PictureSide = 128f;

    /// <summary>Whether the hand is shown; shared, so every visualizer follows the same switch.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The tuning's own name, kept as the game has always called it.")]
    public static ref bool isHand => ref S.isHand;

    public Canvas? visualizerCanvas;
    public float handScale = 1f;
    public Vector3 handPositionOffset;

    [RuntimeOnly] public SceneObject? _hand;
    [RuntimeOnly] public Animator? _handAnimator;
    [RuntimeOnly] public Image? _handImage;
    [RuntimeOnly] public Sprite? _handPressed;
    [RuntimeOnly] public Sprite? _handReleased;

    /// <summary>Turns the hand mode on or off; the hand is hidden while it is off.</summary>
    public void ToggleHand()
    {
        S.isHand = !S.isHand;
        if (S.isHand)
        {
            MakeHand();
        }
        _hand?.SetActive(S.isHand);
    }

    /// <summary>The hand, made on the first request under <see cref="visualizerCanvas"/>; null without a canvas.</summary>
    public SceneObject? MakeHand()
    {
        if (_hand != null)
        {
            return _hand;
        }
        if (visualizerCanvas == null)
        {
            Log.Warning($"[TouchVisualizer] '{SceneObject.Name}' has no canvas to draw the hand on.");
            return null;
        }
        _handPressed = Assets.Load<Sprite>(PressedPicturePath);
        _handReleased = Assets.Load<Sprite>(ReleasedPicturePath);

        var hand = new SceneObject("Hand", visualizerCanvas.Transform);
        var handRect = hand.AddComponent<RectangleTransform>();
        handRect.AnchorMin = Vector2.Zero;
        handRect.AnchorMax = Vector2.Zero;
        handRect.SizeDelta = Vector2.Zero;

        var animated = new SceneObject("AnimatedHand", hand.Transform);
        var animatedRect = animated.AddComponent<RectangleTransform>();
        animatedRect.AnchoredPosition = new Vector2(handPositionOffset.X, handPositionOffset.Y);
        animatedRect.SizeDelta = new Vector2(PictureSide);
        animated.Transform.LocalScale = new Vector3(handScale);
        _handImage = animated.AddComponent<Image>();
        _handImage.Sprite = _handReleased;
        _handImage.PreserveAspect = true;
        _handImage.AcceptsPointer = false;
        _handAnimator = animated.AddComponent<Animator>();
        _handAnimator.Controller = Assets.Load<AnimatorController>(ControllerPath);

        _hand = hand;
        return hand;
    }

    protected override void OnFirstFrame()
    {
        if (S.isHand && MakeHand() is { } hand)
        {
            hand.Transform.LocalPosition = Vector3.Zero;
        }
    }

    protected override void OnFrame()
    {
        if (!S.isHand || MakeHand() is not { } hand)
        {
            return;
        }
        if (Input.IsKeyHeld(Key.LeftShift) || Input.IsKeyHeld(Key.RightShift))
        {
            var pointer = Input.MousePosition;
            Log.Info("SHIFT correctedPos = " + pointer);
            hand.Transform.Position = new Vector3(pointer, hand.Transform.Position.Z);
        }
        var picture = Input.IsMouseButtonHeld(MouseButton.Left) ? _handPressed : _handReleased;
        if (_handImage != null && _handImage.Sprite != picture)
        {
            _handImage.Sprite = picture;
        }
    }

    private sealed class PerRuntime
    {
        public bool isHand;
    }
}
