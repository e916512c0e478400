using Derrick.Backend;

namespace Derrick.Raylib;

/// <summary>
/// The system clipboard through the window. The windowing layer only allows it on the thread that owns the
/// window, so calls from elsewhere wait for the main thread's next frame.
/// </summary>
internal sealed class LibraryClipboard : IClipboard
{
    private readonly MainThreadContext mainThread;

    public LibraryClipboard(MainThreadContext mainThread)
    {
        this.mainThread = mainThread;
    }

    public string GetText()
    {
        string text = "";
        OnMainThread(() => text = Raylib_cs.Raylib.GetClipboardText_() ?? "");
        return text;
    }

    public void SetText(string text) => OnMainThread(() => Raylib_cs.Raylib.SetClipboardText(text ?? ""));

    private void OnMainThread(Action action)
    {
        if (mainThread.IsMainThread)
        {
            action();
        }
        else
        {
            mainThread.Send(_ => action(), null);
        }
    }
}
