namespace Plumo.Utils;

/// <summary>A singleton data asset as its loader sees it: which object to use, and the loader's three moments.</summary>
public interface ISingletonSO
{
    /// <summary>True when the registered asset itself is used; false when a run-time copy of it is used instead.</summary>
    bool IsPersistent();

    /// <summary>A loader was created.</summary>
    void SceneAwake();

    /// <summary>Once per frame, per live loader.</summary>
    void Update();

    /// <summary>A loader was destroyed.</summary>
    void OnDestroy();
}
