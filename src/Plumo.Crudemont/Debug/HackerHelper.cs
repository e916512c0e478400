using Derrick;

namespace Plumo.Crudemont;

/// <summary>Turns developer keys into named cheats, announced through <see cref="OnMustHack"/>.</summary>
public sealed class HackerHelper : Component
{
    public static event Action<Hack>? OnMustHack;

    public HackKeyMapping[] hackKeyMappings = [];
    public bool logHacks;

    // The authored mappings whose key is a real key; reading a key that is not one would fail every frame.
    private HackKeyMapping[] usable = [];

    protected override void OnCreated() => usable = KeyChecks.Usable(hackKeyMappings, mapping => mapping.InputKeyCode, "HackerHelper", SceneObject.Name);

    protected override void OnFrame()
    {
        for (int i = 0; i < usable.Length; i++)
        {
            var mapping = usable[i];
            if (!Input.KeyWentDown(mapping.InputKeyCode))
            {
                continue;
            }
            if (logHacks)
            {
                Log.Info("HackHelper: " + mapping.Hack);
            }
            OnMustHack?.Invoke(mapping.Hack);
        }
    }

    internal static void ResetStatics() => OnMustHack = null;
}
