using Derrick;
using Plumo.Utils;

namespace Plumo.SaveSystem;

/// <summary>
/// The save store: ints, floats and strings under string keys. The static operations reach whichever store
/// is registered with the singleton-asset loader; without one, reads give the default and writes are dropped
/// (the lookup has already logged why).
/// </summary>
public abstract class Save : SingletonSO<Save>, ISingletonSO
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    /// <summary>
    /// Raised on the main thread, with a reason the player can read, when a store starts failing to save: its
    /// file may not be saved over, a write failed, or the values outgrew what a start reads. Not again until the
    /// store saves again. Listeners tell the player; they must remove their handler when done.
    /// </summary>
    public static event Action<string>? SaveFailed
    {
        add => S.SaveFailed += value;
        remove => S.SaveFailed -= value;
    }

    /// <summary>
    /// Why the store is not saving, as <see cref="SaveFailed"/> said it, until it saves again; for listeners that
    /// came after it was raised. Null while the store saves.
    /// </summary>
    public static string? FailureReason
    {
        get => S.FailureReason;
        private set => S.FailureReason = value;
    }

    /// <summary>Keeps <paramref name="reason"/> as <see cref="FailureReason"/> and tells the <see cref="SaveFailed"/> listeners; one that throws is logged, never let out into the frame.</summary>
    protected static void ReportSaveFailed(string reason)
    {
        S.FailureReason = reason;
        try
        {
            S.SaveFailed?.Invoke(reason);
        }
        catch (Exception exception)
        {
            Derrick.Log.Error("A listener of failed saves threw: " + exception);
        }
    }

    /// <summary>The store's writes reach the disk again.</summary>
    protected static void ReportSaving() => S.FailureReason = null;

    public abstract int GetIntLocal(string key);

    public abstract float GetFloatLocal(string key);

    public abstract string GetStringLocal(string key);

    public abstract int GetIntLocal(string key, int defaultValue);

    public abstract float GetFloatLocal(string key, float defaultValue);

    public abstract string GetStringLocal(string key, string defaultValue);

    public abstract void SetIntLocal(string key, int value);

    public abstract void SetFloatLocal(string key, float value);

    public abstract void SetStringLocal(string key, string value);

    public abstract bool HasKeyLocal(string key);

    public abstract void DeleteKeyLocal(string key);

    public abstract void DeleteAllLocal();

    /// <summary>Makes what is stored so far survive a crash from here on.</summary>
    public abstract void CheckpointLocal();

    /// <summary>A singleton-asset loader was created.</summary>
    public virtual void SceneAwake()
    {
    }

    /// <summary>A singleton-asset loader was destroyed.</summary>
    public virtual void OnDestroy()
    {
    }

    /// <summary>Once per frame, per live loader.</summary>
    public virtual void Update()
    {
    }

    public static int GetInt(string key) => Instance?.GetIntLocal(key) ?? 0;

    public static float GetFloat(string key) => Instance?.GetFloatLocal(key) ?? 0f;

    public static string GetString(string key) => Instance?.GetStringLocal(key) ?? "";

    public static int GetInt(string key, int defaultValue) => Instance?.GetIntLocal(key, defaultValue) ?? defaultValue;

    public static float GetFloat(string key, float defaultValue) => Instance?.GetFloatLocal(key, defaultValue) ?? defaultValue;

    public static string GetString(string key, string defaultValue) => Instance?.GetStringLocal(key, defaultValue) ?? defaultValue;

    public static void SetInt(string key, int value) => Instance?.SetIntLocal(key, value);

    public static void SetFloat(string key, float value) => Instance?.SetFloatLocal(key, value);

    public static void SetString(string key, string value) => Instance?.SetStringLocal(key, value);

    public static bool HasKey(string key) => Instance?.HasKeyLocal(key) ?? false;

    public static void DeleteKey(string key) => Instance?.DeleteKeyLocal(key);

    public static void DeleteAll() => Instance?.DeleteAllLocal();

    public static void Checkpoint() => Instance?.CheckpointLocal();

    private sealed class PerRuntime
    {
        public Action<string>? SaveFailed;
        public string? FailureReason;
    }
}
