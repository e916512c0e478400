namespace Derrick.Backend;

/// <summary>Where <see cref="AppInfo.Clipboard"/> reads and writes text; the window backend supplies the system's.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or "" when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
