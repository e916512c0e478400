using Derrick;

namespace Plumo.Crudemont;

/// <summary>Shows a screen that nothing else shows, such as a hint that belongs to another screen, before the first frame.</summary>
public sealed class ShowScreenOnStart : Component
{
    public ScreenUI? screen;

    protected override void OnFirstFrame() => screen?.Show();
}
