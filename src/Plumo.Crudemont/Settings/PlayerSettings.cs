using System.Globalization;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// The player's own settings: sound volume, interface scale and full screen. Each lives where it takes effect
/// (<see cref="SoundMixer"/>, <see cref="Canvas.InterfaceScale"/>, <see cref="Screen.FullScreen"/>) and is kept
/// in the settings store as soon as it changes; <see cref="Load"/> brings them back at start.
/// </summary>
public static class PlayerSettings
{
    public const string VolumeKey = "settings.volume";
    public const string InterfaceScaleKey = "settings.interfaceScale";
    public const string FullScreenKey = "settings.fullScreen";

    /// <summary>Volume moves in tenths.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>The interface scales offered, smallest first.</summary>
    public static ReadOnlySpan<float> InterfaceScales => [0.75f, 0.9f, 1f, 1.1f, 1.25f, 1.5f];

    public static float Volume => SoundMixer.MasterVolume;

    public static float InterfaceScale => Canvas.InterfaceScale;

    public static bool FullScreen => Screen.FullScreen;

    /// <summary>
    /// Applies the stored settings. A value the menu could not have set is held to the nearest it could (the
    /// default for one that is not a number), with a warning naming the key, and stored so.
    /// </summary>
    public static void Load()
    {
        float volume = SettingsStore.GetFloat(VolumeKey, 1f);
        float heldVolume = float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);
        SoundMixer.MasterVolume = Held(VolumeKey, volume, heldVolume);

        float scale = SettingsStore.GetFloat(InterfaceScaleKey, 1f);
        float heldScale = float.IsNaN(scale) ? 1f : InterfaceScales[NearestScaleIndex(Math.Clamp(scale, InterfaceScales[0], InterfaceScales[^1]))];
        Canvas.InterfaceScale = Held(InterfaceScaleKey, scale, heldScale);

        Screen.FullScreen = SettingsStore.GetIntWithin(FullScreenKey, 0, 0, 1) == 1;
    }

    private static float Held(string key, float stored, float held)
    {
        if (BitConverter.SingleToInt32Bits(stored) == BitConverter.SingleToInt32Bits(held))
        {
            return held;
        }
        Log.Warning($"[PlayerSettings] The setting '{key}' holds {stored.ToString(CultureInfo.InvariantCulture)}, which the menu cannot set; it is kept as {held.ToString(CultureInfo.InvariantCulture)}.");
        SettingsStore.SetFloat(key, held);
        return held;
    }

    /// <summary>Moves the volume by <paramref name="steps"/> tenths, within silent and full.</summary>
    public static void StepVolume(int steps)
    {
        float tenths = MathF.Round(SoundMixer.MasterVolume / VolumeStep) + steps;
        SoundMixer.MasterVolume = tenths * VolumeStep;
        SettingsStore.SetFloat(VolumeKey, SoundMixer.MasterVolume);
    }

    /// <summary>Moves to the <paramref name="steps"/>-th next offered scale (back when negative), stopping at the ends.</summary>
    public static void StepInterfaceScale(int steps)
    {
        var scales = InterfaceScales;
        int index = Math.Clamp(NearestScaleIndex(Canvas.InterfaceScale) + steps, 0, scales.Length - 1);
        Canvas.InterfaceScale = scales[index];
        SettingsStore.SetFloat(InterfaceScaleKey, scales[index]);
    }

    public static void SetFullScreen(bool fullScreen)
    {
        Screen.FullScreen = fullScreen;
        SettingsStore.SetInt(FullScreenKey, fullScreen ? 1 : 0);
    }

    public static void ToggleFullScreen() => SetFullScreen(!Screen.FullScreen);

    /// <summary>
    /// Writes the settings again once the progress reset now under way has emptied the store: they are the
    /// player's, not progress.
    /// </summary>
    public static void KeepThroughReset()
    {
        Scenes.SceneLoaded -= SaveAfterReset;
        Scenes.SceneLoaded += SaveAfterReset;
    }

    private static void SaveAfterReset(Scene scene, SceneLoadMode mode)
    {
        Scenes.SceneLoaded -= SaveAfterReset;
        SettingsStore.SetFloat(VolumeKey, SoundMixer.MasterVolume);
        SettingsStore.SetFloat(InterfaceScaleKey, Canvas.InterfaceScale);
        SettingsStore.SetInt(FullScreenKey, Screen.FullScreen ? 1 : 0);
    }

    private static int NearestScaleIndex(float scale)
    {
        var scales = InterfaceScales;
        int nearest = 0;
        for (int i = 1; i < scales.Length; i++)
        {
            if (MathF.Abs(scales[i] - scale) < MathF.Abs(scales[nearest] - scale))
            {
                nearest = i;
            }
        }
        return nearest;
    }
}
