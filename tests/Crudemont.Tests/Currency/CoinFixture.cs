using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Coins;

/// <summary>Places components with their authored fields set before they are created, as the authoring code does.</summary>
internal static class CoinFixture
{
    public static T Place<T>(string name, Action<T>? setUp = null, Transform? parent = null) where T : Component, new()
    {
        var sceneObject = new SceneObject(name, parent);
        sceneObject.SetActive(false);
        var component = sceneObject.AddComponent<T>();
        setUp?.Invoke(component);
        sceneObject.SetActive(true);
        return component;
    }

    public static CurrencyManager Manager(params CurrencyDefinition[] starting) =>
        Place<CurrencyManager>("Currency Manager", m => m.startingCurrencies.AddRange(starting));
}

/// <summary>Records the manager's announcements while it lives.</summary>
internal sealed class Announcements : IDisposable
{
    public Announcements()
    {
        CurrencyManager.OnCurrencyUpdate += OnDefault;
        CurrencyManager.OnCustomCurrencyUpdate += OnNamed;
    }

    /// <summary>Each announcement as "name: old -> new", with "(default)" for the unnamed event.</summary>
    public List<string> Heard { get; } = new();

    public void Dispose()
    {
        CurrencyManager.OnCurrencyUpdate -= OnDefault;
        CurrencyManager.OnCustomCurrencyUpdate -= OnNamed;
    }

    private void OnDefault(int oldValue, int newValue) => Heard.Add($"(default): {oldValue} -> {newValue}");

    private void OnNamed(string name, int oldValue, int newValue) => Heard.Add($"{name}: {oldValue} -> {newValue}");
}
