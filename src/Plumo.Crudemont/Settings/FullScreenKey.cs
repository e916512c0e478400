using Derrick;

namespace Plumo.Crudemont;

/// <summary>Switches between the window and the whole screen on <see cref="ToggleKey"/>, in every scene.</summary>
public sealed class FullScreenKey : Component
{
    public const Key ToggleKey = Key.F11;

    protected override void OnFrame()
    {
        if (Input.KeyWentDown(ToggleKey))
        {
            PlayerSettings.ToggleFullScreen();
        }
    }
}
