namespace Derrick.Backend;

/// <summary>A clipboard private to this process, for the headless host and tests.</summary>
public sealed class InMemoryClipboard : IClipboard
{
    private volatile string text = "";

    public string GetText() => text;

    public void SetText(string text) => this.text = text ?? "";
}
