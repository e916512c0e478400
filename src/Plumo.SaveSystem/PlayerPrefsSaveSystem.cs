using Derrick;

namespace Plumo.SaveSystem;

/// <summary>The save store kept in the engine's key-value settings store.</summary>
public sealed class PlayerPrefsSaveSystem : Save
{
    public override int GetIntLocal(string key) => SettingsStore.GetInt(key);

    public override float GetFloatLocal(string key) => SettingsStore.GetFloat(key);

    public override string GetStringLocal(string key) => SettingsStore.GetString(key);

    public override int GetIntLocal(string key, int defaultValue) => SettingsStore.GetInt(key, defaultValue);

    public override float GetFloatLocal(string key, float defaultValue) => SettingsStore.GetFloat(key, defaultValue);

    public override string GetStringLocal(string key, string defaultValue) => SettingsStore.GetString(key, defaultValue);

    public override void SetIntLocal(string key, int value) => SettingsStore.SetInt(key, value);

    public override void SetFloatLocal(string key, float value) => SettingsStore.SetFloat(key, value);

    public override void SetStringLocal(string key, string value) => SettingsStore.SetString(key, value);

    public override bool HasKeyLocal(string key) => SettingsStore.HasKey(key);

    public override void DeleteKeyLocal(string key) => SettingsStore.DeleteKey(key);

    public override void DeleteAllLocal() => SettingsStore.DeleteAll();

    // The settings store commits at the end of the frame whatever is written to it; nothing more to do.
    public override void CheckpointLocal() => SettingsStore.Flush();
}
