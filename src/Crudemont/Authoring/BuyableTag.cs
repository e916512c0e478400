using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Bank.Effects;
using Plumo.Crudemont;
using static Crudemont.Authoring.ScenePieces;

namespace Crudemont.Authoring;

/// <summary>
/// A price tag lying on the ground: a bright pad framed by dark dashes, with a coin and the remaining price on
/// it, over a trigger the player steps into to pay. The coins fly to the coin on the pad. What it reveals is
/// placed apart from it, so the tag and the revealed object can be shown and hidden independently.
/// </summary>
public static class BuyableTag
{
    public const string CoinSpritePath = "Sprites/Coin";

    public const float PadSize = 4.4f;
    private const float TriggerHeight = 2f;
    private const float DashLength = 0.55f;
    private const float DashWidth = 0.2f;
    private const int DashesPerSide = 5;
    private const float PriceSize = 1.3f;
    private const float CoinSize = 1.3f;
    private const float CaptionSize = 1f;
    // On the sand just before the pad's near edge, so the camera behind reads it under the price.
    private static readonly Vector3 CaptionPlace = new(0f, 0.03f, -PadSize * 0.5f - 0.85f);
    // The coin on the far half of the pad, the price on the near half, both read from the field camera behind.
    private static readonly Vector3 CoinPlace = new(0f, 0.09f, 0.85f);
    private static readonly Vector3 PricePlace = new(0f, 0.09f, -0.8f);
    // Lying flat, reading away from the camera.
    private static readonly Vector3 LyingFlat = new(90f, 0f, 0f);

    private static readonly Color Pad = new(1.00f, 0.83f, 0.22f);
    private static readonly Color PadEdge = new(0.96f, 0.62f, 0.10f);
    private static readonly Color Dash = new(0.16f, 0.14f, 0.12f);
    private static readonly Color PriceInk = new(0.18f, 0.12f, 0.05f);
    // Light on a dark outline, so the caption reads on the bright sand.
    private static readonly Color CaptionInk = new(1f, 1f, 1f);
    private static readonly Color CaptionOutline = new(0.12f, 0.08f, 0.04f, 0.95f);
    private static readonly Color PriceOutline = new(1f, 0.96f, 0.78f, 0.9f);

    /// <summary>
    /// The tag <paramref name="name"/> (unique in its scene: its saved price is keyed by it) at
    /// <paramref name="position"/>, with <paramref name="caption"/>, if any, saying what it opens.
    /// </summary>
    public static BuyableObject Build(string name, Vector3 position, SceneObject revealed, int price, Currency currency, string? caption = null)
    {
        var root = new SceneObject(name);
        // Wired while inactive, so in a running scene the tag reads its record with its fields in place.
        root.SetActive(false);
        root.Transform.Position = position;

        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(PadSize, TriggerHeight, PadSize);
        trigger.Center = new Vector3(0f, TriggerHeight * 0.5f, 0f);
        trigger.IsTrigger = true;

        Part("Pad Edge", root.Transform, MeshShape.Box, new Vector3(0f, 0.03f, 0f), new Vector3(PadSize + 0.3f, 0.06f, PadSize + 0.3f), PadEdge);
        Part("Pad", root.Transform, MeshShape.Box, new Vector3(0f, 0.04f, 0f), new Vector3(PadSize, 0.08f, PadSize), Pad);
        BuildDashedFrame(root.Transform);

        var coin = new SceneObject("Coin", root.Transform);
        coin.Transform.LocalPosition = CoinPlace;
        coin.Transform.LocalEulerAngles = LyingFlat;
        var icon = coin.AddComponent<SpriteRenderer>();
        icon.Sprite = Assets.Load<Sprite>(CoinSpritePath);
        icon.Size = new Vector2(CoinSize);
        var coinTarget = new SceneObject("Coin Target", root.Transform);
        coinTarget.Transform.LocalPosition = CoinPlace + new Vector3(0f, 0.3f, 0f);

        var label = FlatLabel(root.Transform, "Price", PricePlace, PriceSize, PriceInk, PriceOutline);
        FieldLabels.Station(label);
        if (caption != null)
        {
            var captionLabel = FlatLabel(root.Transform, "Caption", CaptionPlace, CaptionSize, CaptionInk, CaptionOutline);
            captionLabel.Text = caption;
            FieldLabels.Sign(captionLabel);
            FieldLabels.FocusWhilePlayerIn(root, label, captionLabel);
        }
        else
        {
            FieldLabels.FocusWhilePlayerIn(root, label);
        }

        var tag = root.AddComponent<BuyableObject>();
        tag.boughtGameObject = revealed;
        tag.useSaveSystem = true;
        tag.trigger = trigger;
        tag.initialPrice = price;
        tag.currency = currency;
        tag.visualTransaction = Assets.Load<VisualTransactionVariation>(FieldContent.CoinFlight);
        if (tag.visualTransaction == null)
        {
            Log.Error($"[BuyableTag] There is no coin flight at '{FieldContent.CoinFlight}'; the tag '{name}' cannot be paid.");
        }
        tag.priceText = label;
        tag.cashFloatingTargetPosition = coinTarget.Transform;
        tag.currencyIcon = icon;
        root.SetActive(true);
        return tag;
    }

    /// <summary>A bold label lying flat on the ground, reading away from the camera.</summary>
    private static WorldLabel FlatLabel(Transform parent, string name, Vector3 at, float size, Color ink, Color outline)
    {
        var labelObject = new SceneObject(name, parent);
        labelObject.Transform.LocalPosition = at;
        labelObject.Transform.LocalEulerAngles = LyingFlat;
        var label = labelObject.AddComponent<WorldLabel>();
        label.FontSize = size;
        label.Bold = true;
        label.Color = ink;
        label.OutlineColor = outline;
        label.FaceCamera = false;
        return label;
    }

    /// <summary>Dark dashes along the pad's four edges, a gap at every corner.</summary>
    private static void BuildDashedFrame(Transform root)
    {
        var frame = new SceneObject("Frame", root);
        float inset = PadSize * 0.5f - 0.3f;
        float spacing = 2f * inset / DashesPerSide;
        for (int i = 0; i < DashesPerSide; i++)
        {
            float along = -inset + spacing * (i + 0.5f);
            foreach (float side in new[] { -inset, inset })
            {
                Part("Dash", frame.Transform, MeshShape.Box, new Vector3(along, 0.085f, side), new Vector3(DashLength, 0.02f, DashWidth), Dash);
                Part("Dash", frame.Transform, MeshShape.Box, new Vector3(side, 0.085f, along), new Vector3(DashWidth, 0.02f, DashLength), Dash);
            }
        }
    }
}
