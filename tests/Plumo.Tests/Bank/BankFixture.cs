using System.Numerics;
using Derrick;
using Plumo.Bank;

namespace Plumo.Tests.Bank;

/// <summary>Small scenes and stand-ins for bank tests.</summary>
internal static class BankFixture
{
    public static Currency Currency(string name = "Gold", int initialValue = 0)
    {
        var currency = new Currency { Name = name };
        currency.Initialize(new Currencies { Name = "Wallet" }, initialValue);
        return currency;
    }

    /// <summary>A player that can walk into trigger zones: a sphere with a kinematic body and a buyer.</summary>
    public static (Buyer Buyer, RigidBody Body) Player(Currency currency, BuyMethod method, bool useCache = true, Vector3? position = null)
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = position ?? new Vector3(10f, 0f, 0f);
        player.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = player.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var buyer = player.AddComponent<Buyer>();
        buyer.currencies.Add(currency);
        buyer.method = method;
        buyer.useCache = useCache;
        buyer.useParticles = false;
        return (buyer, body);
    }

    /// <summary>A trigger zone at <paramref name="position"/>.</summary>
    public static SceneObject Zone(string name, Vector3 position)
    {
        var zone = new SceneObject(name);
        zone.Transform.Position = position;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f);
        box.IsTrigger = true;
        return zone;
    }

    public static PriceTag Tag(SceneObject zone, Currency currency, int price, int perStep)
    {
        var tag = zone.AddComponent<PriceTag>();
        tag.currency = currency;
        tag.price = price;
        tag.perStep = perStep;
        return tag;
    }
}

/// <summary>A buyable that takes what it is offered until its price is paid.</summary>
internal sealed class PriceTag : Component, IBuyable
{
    public Currency? currency;
    public int price;
    public int perStep;
    public readonly List<int> Offers = new();

    public Currency Currency => currency!;

    public int AmountSpentIdeallyEachInteraction => perStep;

    public BuyMethod? BuyMethod => null;

    public int Spent(int amountToBeSpent)
    {
        Offers.Add(amountToBeSpent);
        int taken = Math.Min(amountToBeSpent, price);
        price -= taken;
        return taken;
    }
}

/// <summary>A collectable that gives the same amount every time it is touched.</summary>
internal sealed class CoinPile : Component, ICollectable
{
    public Currency? currency;
    public int value;

    public Currency Currency => currency!;

    public int Gain() => value;
}
