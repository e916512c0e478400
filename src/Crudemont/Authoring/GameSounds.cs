using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Authoring;

/// <summary>Places the listener that plays the sound set's clips on the field's moments of play.</summary>
public static class GameSounds
{
    public const string SoundSetPath = "Audio/GameSounds";

    public static void Build()
    {
        var sounds = Assets.Load<GameSoundSet>(SoundSetPath);
        if (sounds == null)
        {
            Log.Warning($"'{SoundSetPath}' cannot be loaded; the field plays silent.");
            return;
        }
        var cues = new SceneObject("Game Sounds");
        // Inactive while the set goes in, so the cues are created with it.
        cues.SetActive(false);
        cues.AddComponent<GameSoundCues>().sounds = sounds;
        cues.SetActive(true);
    }
}
