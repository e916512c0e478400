using Derrick;

namespace Plumo.Crudemont;

/// <summary>Turns developer keys into named cheats, announced through <see cref="OnMustHack"/>.</summary>
public sealed class HackerHelper : Component
{
    public static event Action<Hack>? OnMustHack;

    public HackKeyMapping[] hackKeyMappings = [];
    public bool logHacks;

    private HackKeyMapping[]? reported;

    protected override void OnFrame()
    {
        var mappings = hackKeyMappings;
        KeyChecks.ReportOnce(ref reported, mappings, static mapping => mapping.InputKeyCode, "HackerHelper", SceneObject.Name);
        if (mappings == null)
        {
            return;
        }
        for (int i = 0; i < mappings.Length; i++)
        {
            var mapping = mappings[i];
            if (mapping == null || !KeyChecks.IsKey(mapping.InputKeyCode) || !Input.KeyWentDown(mapping.InputKeyCode))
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
