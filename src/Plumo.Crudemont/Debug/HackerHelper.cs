/*
 * Walks the authored mappings in order each frame and raises the shared event for each one whose
 * key went down, so two entries on one key both fire.
 */
using Derrick;

namespace Plumo.Crudemont;

/// <summary>Turns developer keys into named cheats, announced through <see cref="OnMustHack"/>.</summary>
public sealed class HackerHelper : Component
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public static event Action<Hack>? OnMustHack
    {
        add => S.OnMustHack += value;
        remove => S.OnMustHack -= value;
    }

    public HackKeyMapping[] hackKeyMappings = [];
    public bool logHacks;

    /// <summary>
    /// The array last checked, compared by reference: a newly assigned array is reported again, an
    /// entry edited in place is not.
    /// </summary>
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
            // The key check must come before the input read, which fails on an undefined key.
            if (mapping == null || !KeyChecks.IsKey(mapping.InputKeyCode) || !Input.KeyWentDown(mapping.InputKeyCode))
            {
                continue;
            }
            if (logHacks)
            {
                Log.Info("HackHelper: " + mapping.Hack);
            }
            S.OnMustHack?.Invoke(mapping.Hack);
        }
    }

    private sealed class PerRuntime
    {
        /// <summary>
        /// Held per runtime, so all helpers raise to the same subscribers.
        /// </summary>
        public Action<Hack>? OnMustHack;
    }
}
