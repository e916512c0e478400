namespace Derrick;

/// <summary>The loudness every sound is played at; what the player sets in the game's settings.</summary>
public static class SoundMixer
{
    private static State S => RuntimeState<State>.Current;

    /// <summary>From 0 (silent) to 1 (as recorded); values outside are clamped, a non-number reads as silent.</summary>
    public static float MasterVolume
    {
        get => S.MasterVolume;
        set => S.MasterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    private sealed class State
    {
        public float MasterVolume = 1f;
    }
}
