/*
 * Turns upgrade notifications into text lines, so a test can compare what was raised, with which
 * numbers and in what order, in a single assertion. LevelLog subscribes to one upgrade and to the
 * static events in its constructor and must be disposed to let go of them. ProbeAttribute adds the
 * attribute's side of the story and can write into the same list.
 */
using Plumo.Upgrades;

namespace Plumo.Tests.Upgrades;

/// <summary>Hears every notification of one upgrade (and the class-wide ones) as short lines, in order.</summary>
internal sealed class LevelLog : IDisposable
{
    private readonly Upgrade upgrade;

    public LevelLog(Upgrade upgrade)
    {
        this.upgrade = upgrade;
        upgrade.OnUpdateLevel += Update;
        upgrade.OnResetLevel += Reset;
        upgrade.OnReachMaxLevel += Reach;
        upgrade.OnUpdateLevelZemoEvent.AddListener(ZemoUpdate);
        upgrade.OnReachMaxLevelZemoEvent.AddListener(ZemoReach);
        // These events are static, so changes to other upgrades also add "any" lines while this
        // log is alive.
        Upgrade.OnAnyUpdateLevel += AnyUpdate;
        Upgrade.OnAnyResetLevel += AnyReset;
        Upgrade.OnAnyReachMaxLevel += AnyReach;
    }

    public List<string> Lines { get; } = new();

    /// <summary>
    /// Mirrors the constructor handler for handler; a static subscription left behind would keep
    /// this log referenced and recording during later tests.
    /// </summary>
    public void Dispose()
    {
        upgrade.OnUpdateLevel -= Update;
        upgrade.OnResetLevel -= Reset;
        upgrade.OnReachMaxLevel -= Reach;
        upgrade.OnUpdateLevelZemoEvent.RemoveListener(ZemoUpdate);
        upgrade.OnReachMaxLevelZemoEvent.RemoveListener(ZemoReach);
        Upgrade.OnAnyUpdateLevel -= AnyUpdate;
        Upgrade.OnAnyResetLevel -= AnyReset;
        Upgrade.OnAnyReachMaxLevel -= AnyReach;
    }

    private void Update(int oldValue, int newValue) => Lines.Add($"update {oldValue}->{newValue}");

    private void Reset() => Lines.Add("reset");

    private void Reach(int overflow) => Lines.Add($"reach {overflow}");

    private void ZemoUpdate(Upgrade source) => Lines.Add($"zemo update {source.Name} at {source.Level}");

    private void ZemoReach(Upgrade source) => Lines.Add($"zemo reach {source.Name}");

    private void AnyUpdate(int oldValue, int newValue) => Lines.Add($"any update {oldValue}->{newValue}");

    private void AnyReset() => Lines.Add("any reset");

    private void AnyReach(int overflow) => Lines.Add($"any reach {overflow}");
}

/// <summary>An int attribute that notes when its upgrade tells it of an increase or a reset.</summary>
internal sealed class ProbeAttribute : ListAttribute<int>
{
    /// <summary>
    /// Stays null until a test supplies a list, and until then the overrides note nothing.
    /// </summary>
    public List<string>? Lines;

    public override void OnIncreaseUpgrade()
    {
        // Noted before the base call, with the level as it stands at that moment; the upgrade must
        // already be set, normally through Initialize.
        Lines?.Add($"attribute told of increase at {upgrade!.Level}");
        base.OnIncreaseUpgrade();
    }

    public override void OnResetUpgrade()
    {
        Lines?.Add("attribute told of reset");
        base.OnResetUpgrade();
    }
}
