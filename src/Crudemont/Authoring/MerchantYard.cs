using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Tutorials;
using Plumo.Upgrades;
using static Crudemont.Authoring.ScenePieces;

namespace Crudemont.Authoring;

/// <summary>
/// The merchant's yard: a market stall under a striped awning, the merchant behind the counter with wares
/// beside him, and a pad in front where the player stops to trade; the pad opens once the tutorial is done.
/// The merchant's panel goes on the HUD canvas. The stall faces its local -Z, towards the field camera at a
/// yaw of 0.
/// </summary>
public static class MerchantYard
{
    public static readonly Vector3 ZonePlace = new(0f, 0f, -3.4f);
    private static readonly Vector3 ZoneSize = new(3.6f, 2.4f, 3f);

    private static readonly Color Wood = new(0.62f, 0.42f, 0.24f);
    private static readonly Color DarkWood = new(0.46f, 0.30f, 0.17f);
    private static readonly Color CounterTop = new(0.80f, 0.62f, 0.40f);
    private static readonly Color Wall = new(0.95f, 0.90f, 0.78f);
    private static readonly Color AwningRed = new(0.86f, 0.20f, 0.18f);
    private static readonly Color AwningWhite = new(0.97f, 0.96f, 0.92f);
    private static readonly Color SignBoard = new(0.20f, 0.36f, 0.30f);
    private static readonly Color Robe = new(0.44f, 0.22f, 0.58f);
    private static readonly Color Skin = new(0.95f, 0.78f, 0.60f);
    private static readonly Color Hat = new(0.18f, 0.14f, 0.12f);
    private static readonly Color Moustache = new(0.30f, 0.20f, 0.12f);
    private static readonly Color ZonePad = new(0.20f, 0.74f, 0.62f);
    private static readonly Color ZoneMark = new(1f, 1f, 1f);

    /// <summary>
    /// The merchant <paramref name="name"/> at <paramref name="position"/>, turned by <paramref name="yawDegrees"/>, selling the
    /// player's walking speed and stack and the field's <paramref name="equipment"/>.
    /// </summary>
    public static Merchant Build(string name, Vector3 position, float yawDegrees, Canvas hud, Tutorial? tutorial, FieldEquipment equipment)
    {
        var root = new SceneObject(name);
        // Wired while inactive, so in a running scene the merchant wakes with its fields in place.
        root.SetActive(false);
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0f, yawDegrees, 0f);

        BuildStall(root.Transform);
        BuildFigure(root.Transform);
        BuildWares(root.Transform);

        var merchant = root.AddComponent<Merchant>();
        merchant.interactibleArea = BuildZone(root.Transform, merchant);
        merchant.merchantUI = MerchantPanel.Build(hud, Load<Currency>(FieldContent.Money, "money"),
            Given(equipment.RefinerySpeed, "refinery upgrade"), Load<Upgrade>(FieldContent.StackUpgrade, "stack upgrade"),
        [
            new(Load<Upgrade>(FieldContent.SpeedUpgrade, "walking-speed upgrade"), PlayerController.SpeedAttribute, "{0:0.#}", "Walking speed", "metres per second", "Worker"),
            new(Given(equipment.PumpRate, "pump-rate upgrade"), OilMachine.RateAttribute, "\u00d7{0:0.##}", "Pump rate", "times the barrels per second", "Oil"),
            new(Given(equipment.TruckPrice, "truck-price upgrade"), OilTruck.PayAttribute, "\u00d7{0:0.##}", "Truck price", "times the coins per barrel", "Coin"),
            new(Given(equipment.HaulerCapacity, "hauler upgrade"), MerchantUI.StackLimitAttribute, "{0}", "Hauler capacity", "barrels a hauler carries", "Worker"),
        ]);
        merchant.tutorial = tutorial;
        root.SetActive(true);
        return merchant;
    }

    private static Upgrade? Given(Upgrade? upgrade, string what)
    {
        if (upgrade == null)
        {
            Log.Error($"[MerchantYard] The field gives no {what}; the merchant's panel goes without it.");
        }
        return upgrade;
    }

    private static T? Load<T>(string path, string what) where T : DataAsset
    {
        var asset = Assets.Load<T>(path);
        if (asset == null)
        {
            Log.Error($"[MerchantYard] There is no {what} at '{path}'; the merchant's panel goes without it.");
        }
        return asset;
    }

    /// <summary>Deck, counter, back wall, posts, a striped awning and the sign; one solid block keeps the player out.</summary>
    private static void BuildStall(Transform root)
    {
        var stall = new SceneObject("Stall", root);
        var solid = stall.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0f, 1.5f, 0.4f);
        solid.Size = new Vector3(5f, 3f, 3.2f);

        Part("Deck", stall.Transform, MeshShape.Box, new Vector3(0f, 0.08f, 0.4f), new Vector3(5f, 0.16f, 3.2f), DarkWood);
        Part("Counter", stall.Transform, MeshShape.Box, new Vector3(0f, 0.7f, -0.6f), new Vector3(4.4f, 1.1f, 0.8f), Wood);
        Part("Counter Top", stall.Transform, MeshShape.Box, new Vector3(0f, 1.3f, -0.6f), new Vector3(4.7f, 0.12f, 1.05f), CounterTop);
        foreach (float x in new[] { -1.4f, 0f, 1.4f })
        {
            Part("Panel", stall.Transform, MeshShape.Box, new Vector3(x, 0.7f, -1.01f), new Vector3(1.1f, 0.75f, 0.02f), DarkWood);
        }
        Part("Back Wall", stall.Transform, MeshShape.Box, new Vector3(0f, 1.6f, 1.85f), new Vector3(4.8f, 3f, 0.2f), Wall);
        foreach (float x in new[] { -2.3f, 2.3f })
        {
            Part("Post", stall.Transform, MeshShape.Box, new Vector3(x, 1.95f, 0f), new Vector3(0.2f, 3.9f, 0.2f), DarkWood);
            Part("Post", stall.Transform, MeshShape.Box, new Vector3(x, 2.2f, 1.85f), new Vector3(0.2f, 4.4f, 0.2f), DarkWood);
        }

        // Stripes running front to back, the front edge lower so the awning slopes towards the field; it covers
        // only the back of the stall, so the camera above the field still sees the merchant in front of it.
        const int stripes = 7;
        const float awningWidth = 5.2f;
        float stripeWidth = awningWidth / stripes;
        for (int i = 0; i < stripes; i++)
        {
            float x = -awningWidth * 0.5f + stripeWidth * (i + 0.5f);
            var color = i % 2 == 0 ? AwningRed : AwningWhite;
            Part("Awning", stall.Transform, MeshShape.Box, new Vector3(x, 4.3f, 1.1f), new Vector3(stripeWidth, 0.1f, 2.3f), color, new Vector3(-16f, 0f, 0f));
            Part("Valance", stall.Transform, MeshShape.Box, new Vector3(x, 3.82f, -0.02f), new Vector3(stripeWidth, 0.32f, 0.06f), color);
        }

        Part("Sign Board", stall.Transform, MeshShape.Box, new Vector3(0f, 5.1f, 2.0f), new Vector3(3.4f, 0.9f, 0.14f), SignBoard);
        SignText(stall.Transform, new Vector3(0f, 5.1f, 1.91f), "MERCHANT", 0.62f);
    }

    /// <summary>The merchant behind the counter, facing the field: robe, arms, head with a moustache, and a top hat.</summary>
    private static void BuildFigure(Transform root)
    {
        var figure = new SceneObject("Merchant Figure", root);
        figure.Transform.LocalPosition = new Vector3(0f, 0.16f, 0.3f);
        Part("Robe", figure.Transform, MeshShape.Capsule, new Vector3(0f, 1f, 0f), new Vector3(0.8f, 0.95f, 0.7f), Robe);
        Part("Arm", figure.Transform, MeshShape.Capsule, new Vector3(-0.5f, 1.35f, -0.35f), new Vector3(0.22f, 0.35f, 0.22f), Robe, new Vector3(60f, 0f, 15f));
        Part("Arm", figure.Transform, MeshShape.Capsule, new Vector3(0.5f, 1.35f, -0.35f), new Vector3(0.22f, 0.35f, 0.22f), Robe, new Vector3(60f, 0f, -15f));
        Part("Head", figure.Transform, MeshShape.Sphere, new Vector3(0f, 2.15f, 0f), new Vector3(0.55f), Skin);
        Part("Moustache", figure.Transform, MeshShape.Box, new Vector3(0f, 2.05f, -0.27f), new Vector3(0.34f, 0.07f, 0.06f), Moustache);
        Part("Hat Brim", figure.Transform, MeshShape.Cylinder, new Vector3(0f, 2.4f, 0f), new Vector3(0.75f, 0.02f, 0.75f), Hat);
        Part("Hat", figure.Transform, MeshShape.Cylinder, new Vector3(0f, 2.62f, 0f), new Vector3(0.48f, 0.22f, 0.48f), Hat);
    }

    /// <summary>A barrel of each kind and a crate on the counter, the goods the merchant trades in.</summary>
    private static void BuildWares(Transform root)
    {
        var wares = new SceneObject("Wares", root);
        Part("Barrel", wares.Transform, MeshShape.Cylinder, new Vector3(-1.6f, 1.72f, -0.6f), new Vector3(0.55f, 0.32f, 0.55f), Palette.BarrelRed);
        Part("Barrel", wares.Transform, MeshShape.Cylinder, new Vector3(-1.0f, 1.72f, -0.55f), new Vector3(0.55f, 0.32f, 0.55f), Palette.BarrelBlue);
        Part("Crate", wares.Transform, MeshShape.Box, new Vector3(1.4f, 1.66f, -0.6f), new Vector3(0.8f, 0.6f, 0.6f), Wood, new Vector3(0f, 12f, 0f));
    }

    /// <summary>The trade pad in front of the counter: a trigger over a coloured pad with a white frame and a coin on it.</summary>
    private static SceneObject BuildZone(Transform root, Merchant merchant)
    {
        var zone = TriggerPad(root, "Interaction Zone", ZonePlace, ZoneSize, ZoneMark, ZonePad);
        zone.AddComponent<MerchantInteractionZone>().merchant = merchant;
        var coin = new SceneObject("Coin", zone.Transform);
        coin.Transform.LocalPosition = new Vector3(0f, 0.07f, 0f);
        coin.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var icon = coin.AddComponent<SpriteRenderer>();
        icon.Sprite = Assets.Load<Sprite>(BuyableTag.CoinSpritePath);
        icon.Size = new Vector2(1.2f);
        return zone;
    }
}
