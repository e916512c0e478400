using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.NamedCurrencies;

/// <summary>A currency manager with its starting currencies set before it is created.</summary>
internal static class CoinFixture
{
    public static CurrencyManager Manager(params CurrencyDefinition[] starting) =>
        Spawn.Component<CurrencyManager>("Currency Manager", m => m.startingCurrencies.AddRange(starting));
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
