using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Tutorials;

namespace Crudemont.Authoring;

/// <summary>
/// What guides a player: a lime ground arrow at the player's feet pointing where the current step wants the
/// player to go, and after the tutorial at the next thing to buy, and a bobbing marker over that place.
/// <see cref="BuildSteps"/> places the steps of the first loop on a pump, a truck and the city portal.
/// </summary>
public static class TutorialGuide
{
    public const string SheetPath = "Sprites/Guide";
    public const string ArrowSprite = "Arrow";
    public const string MarkerSprite = "Marker";

    /// <summary>Just above the road and the sand, so the arrow is never hidden in them.</summary>
    private const float ArrowLift = 0.08f;

    /// <summary>The arrow starts this far ahead of the player, clear of where the character hides the ground from the camera.</summary>
    private const float ArrowGap = 2.4f;

    private const float ArrowWidth = 1.2f;

    /// <summary>The picture's scale: its length in sprite units (a tenth of the distance, less one) reads better a little larger.</summary>
    private const float ArrowScale = 1.8f;

    // The hint's strip at the bottom of the screen, under the player and clear of the counter at the top; narrow
    // enough for a portrait window's width, with room for two lines.
    private static readonly Vector2 HintSize = new(1000f, 120f);
    private static readonly Vector2 HintPlace = new(0f, 36f);
    private const float HintFontSize = 40f;
    private static readonly Color HintBacking = new(0.10f, 0.14f, 0.22f, 0.82f);
    private static readonly Color HintInk = new(1.00f, 0.95f, 0.80f);

    /// <summary>What the guide leads to once the tutorial is done.</summary>
    public readonly record struct Purchases(Currency? Money, GameManager? Manager, CityPortal? Portal, Merchant? Merchant);

    /// <summary>
    /// The arrow following <paramref name="player"/> and the marker over its target. Both start without a
    /// target: the steps give the arrow one as they start, and once the tutorial is done the arrow leads to the
    /// next of the <paramref name="purchases"/>.
    /// </summary>
    public static (DirectionalSequenceOfArrow Arrow, TutorialTargetMarker Marker) Build(Transform player, Purchases purchases)
    {
        var tutorial = Assets.Load<Tutorial>(FieldContent.Tutorial);
        if (tutorial == null)
        {
            Log.Error($"[TutorialGuide] There is no tutorial at '{FieldContent.Tutorial}'; the guide shows whatever the steps point at.");
        }
        var sheet = Assets.Load<SpriteSheet>(SheetPath);
        if (sheet == null)
        {
            Log.Error($"[TutorialGuide] There is no sprite sheet at '{SheetPath}'; the arrow and the marker are drawn blank.");
        }
        var arrow = BuildArrow(player, sheet?.Find(ArrowSprite));
        var marker = BuildMarker(arrow, sheet?.Find(MarkerSprite));
        var next = arrow.SceneObject.AddComponent<NextPurchaseGuide>();
        next.arrow = arrow;
        next.tutorial = tutorial;
        next.currency = purchases.Money;
        next.gameManager = purchases.Manager;
        next.cityPortal = purchases.Portal;
        next.merchant = purchases.Merchant;
        return (arrow, marker);
    }

    /// <summary>
    /// The steps of the tutorial's first loop: move, gather a worker, take workers to <paramref name="pump"/>,
    /// collect its barrels, deliver them to <paramref name="truck"/> on its <paramref name="deliveryPad"/> and
    /// buy workers at <paramref name="portal"/>. Until the gather step has found a worker the arrow points at
    /// <paramref name="firstWorkerPlace"/>, so the marker shows a new player where the first worker waits.
    /// </summary>
    public static SceneObject BuildSteps(DirectionalSequenceOfArrow arrow, OilMachine pump, Transform workerEntrance, Transform pickupPad,
        OilTruck truck, Transform deliveryPad, CityPortal portal, Vector3 firstWorkerPlace)
    {
        var root = new SceneObject("Tutorial Steps");
        // Wired while inactive, so in a running scene each step wakes, and may start, with its fields in place.
        root.SetActive(false);

        var workerSpot = new SceneObject("Worker Spot", root.Transform);
        workerSpot.Transform.Position = firstWorkerPlace;
        arrow.target ??= workerSpot.Transform;

        Place<DragToMoveTutorialStep>(root, FieldContent.MoveStep);
        if (Place<CollectWorkersTutorialStep>(root, FieldContent.GatherWorkerStep) is { } gather)
        {
            gather.workerArrow = workerSpot.Transform;
        }
        if (Place<TakeWorkersToPumpTutorialStep>(root, FieldContent.TakeWorkersToPumpStep) is { } take)
        {
            take.directionalArrow = arrow;
            take.localArrow = workerEntrance;
        }
        if (Place<CollectBarrelsTutorialStep>(root, FieldContent.CollectBarrelsStep) is { } collect)
        {
            collect.oilMachine = pump;
            collect.directionalArrow = arrow;
            collect.barrelCollectPoint = pickupPad;
        }
        if (Place<DeliverBarrelsTutorialStep>(root, FieldContent.DeliverBarrelsStep) is { } deliver)
        {
            deliver.directionalArrow = arrow;
            deliver.localArrow = deliveryPad;
            deliver.oilTruck = truck;
        }
        if (Place<BuyWorkersTutorialStep>(root, FieldContent.BuyWorkersStep) is { } buy)
        {
            buy.directionalArrow = arrow;
            buy.localArrow = portal.Transform;
            buy.cityUI = portal.cityUpgradeUI;
        }
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// One strip of words on <paramref name="hud"/> per hint of the content, each shown only while its step runs.
    /// The strips let the pointer through, so a drag that starts on one still walks the player. Returns the strips.
    /// </summary>
    public static RectangleTransform[] BuildHints(Canvas hud)
    {
        var hints = Assets.Load<TutorialHints>(FieldContent.TutorialHints);
        var strips = new List<RectangleTransform>();
        if (hints == null)
        {
            Log.Error($"[TutorialGuide] There are no tutorial hints at '{FieldContent.TutorialHints}'; the tutorial shows no words.");
            return [];
        }
        foreach (var hint in hints.hints)
        {
            if (hint.step == null)
            {
                Log.Error($"[TutorialGuide] A hint of '{FieldContent.TutorialHints}' names no step; \"{hint.text}\" is left out.");
                continue;
            }
            var strip = UIElements.Panel("Hint " + hint.step.Name, hud, UIElements.Bottom, HintPlace, HintSize, HintBacking, cornerRadius: 30f);
            strip.AcceptsPointer = false;
            var words = UIElements.Text("Hint Text", strip, hint.text, HintFontSize, HintInk, inset: 16f);
            words.Bold = true;
            words.WordWrap = true;
            strip.SceneObject.AddComponent<ShowDuringStep>().step = hint.step;
            strips.Add(strip.RectangleTransform);
        }
        return [.. strips];
    }

    private static DirectionalSequenceOfArrow BuildArrow(Transform player, Sprite? sprite)
    {
        var arrowObject = new SceneObject("Guide Arrow", player);
        arrowObject.Transform.LocalPosition = new Vector3(0f, ArrowLift, 0f);

        // Turned to lie flat, the picture's top towards the arrow's forward and its face to the sky.
        var picture = new SceneObject("Arrow Picture", arrowObject.Transform);
        picture.Transform.LocalPosition = new Vector3(0f, 0f, ArrowGap);
        picture.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        picture.Transform.LocalScale = new Vector3(ArrowScale);
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Size = new Vector2(ArrowWidth, 1f);
        renderer.Enabled = false;

        var arrow = arrowObject.AddComponent<DirectionalSequenceOfArrow>();
        arrow.arrowSprite = renderer;
        return arrow;
    }

    private static TutorialTargetMarker BuildMarker(DirectionalSequenceOfArrow arrow, Sprite? sprite)
    {
        var markerRoot = new SceneObject("Guide Marker");
        var visible = new SceneObject("Marker", markerRoot.Transform);
        visible.SetActive(false);
        var renderer = visible.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.FaceCamera = true;

        var marker = markerRoot.AddComponent<TutorialTargetMarker>();
        marker.arrow = arrow;
        marker.marker = visible;
        return marker;
    }

    /// <summary>A step component under <paramref name="root"/> playing the step at <paramref name="stepPath"/>; none when that step is missing.</summary>
    private static T? Place<T>(SceneObject root, string stepPath) where T : StepBehaviour, new()
    {
        var step = Assets.Load<Step>(stepPath);
        if (step == null)
        {
            Log.Error($"[TutorialGuide] There is no tutorial step at '{stepPath}'; its {typeof(T).Name} is left out.");
            return null;
        }
        var component = new SceneObject(step.Name, root.Transform).AddComponent<T>();
        component.step = step;
        return component;
    }
}
