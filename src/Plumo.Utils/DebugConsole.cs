using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using Derrick;

namespace Plumo.Utils;

/// <summary>
/// An on-screen panel with every message of the engine log, newest first, warnings and errors coloured. It can be
/// made see-through (and let the pointer through), dragged by its handle, hidden and copied to the clipboard.
/// </summary>
public class DebugConsole : Component
{
    private const string EntryEnd = "\r\n\n";

    public Image? textBackground;
    public CanvasGroup? textCanvasGroup;
    public Image? sliderBackground;
    public Image? sliderHandle;
    public UIText? logText;
    public SceneObject? toggleable;
    public Button? dragButton;
    public ScrollBar? scrollbar;
    public Transform? consolePanel;
    public float handleAlpha = 0.5f;
    public float backgroundsAlpha;
    public Color logTextTransparentColor = Color.Black;
    public Color transparentErrorColor;
    public Color transparentWarningColor;
    public Color opaqueErrorColor;
    public Color opaqueWarningColor;
    public bool showPresentation;

    [RuntimeOnly] public string transparentErrorStr = "";
    [RuntimeOnly] public string opaqueErrorStr = "";
    [RuntimeOnly] public string transparentWarningStr = "";
    [RuntimeOnly] public string opaqueWarningStr = "";
    [RuntimeOnly] public bool isTransparent;
    [RuntimeOnly] public Color logTextOriginalColor;
    [RuntimeOnly] public bool dragIsActive;
    [RuntimeOnly] public Vector3 dragOffset;

    // Messages logged on other threads wait here for the main thread, which alone may touch the label.
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> fromOtherThreads = new();
    private Action<LogLevel, string, string>? listener;
    private int mainThreadId;

    /// <summary>The whole log as shown, newest message first.</summary>
    public string Text => logText?.Text ?? "";

    /// <summary>Shows the toggleable part when it is hidden, hides it when it shows.</summary>
    public void ToggleConsole()
    {
        if (toggleable != null)
        {
            toggleable.SetActive(!toggleable.ActiveInHierarchy);
        }
    }

    /// <summary>Starts dragging the panel; bound to a press on the drag handle.</summary>
    public void Drag()
    {
        if (consolePanel == null)
        {
            return;
        }
        dragOffset = consolePanel.Position - ScreenPointer.Position;
        dragIsActive = true;
    }

    /// <summary>Switches between the opaque panel and the see-through one that lets the pointer through to the game.</summary>
    public void ChangeAlpha()
    {
        bool toTransparent = !isTransparent;
        SetAlpha(sliderHandle, toTransparent ? handleAlpha : 1f);
        SetAlpha(textBackground, toTransparent ? backgroundsAlpha : 1f);
        SetAlpha(sliderBackground, toTransparent ? backgroundsAlpha : 1f);
        if (logText != null)
        {
            logText.Color = toTransparent ? logTextTransparentColor : logTextOriginalColor;
            logText.Text = toTransparent
                ? Recolor(logText.Text, opaqueErrorStr, transparentErrorStr, opaqueWarningStr, transparentWarningStr)
                : Recolor(logText.Text, transparentErrorStr, opaqueErrorStr, transparentWarningStr, opaqueWarningStr);
        }
        if (textCanvasGroup != null)
        {
            textCanvasGroup.Interactable = !toTransparent;
            textCanvasGroup.BlocksPointer = !toTransparent;
        }
        isTransparent = toTransparent;
    }

    /// <summary>Puts the whole log text on the system clipboard.</summary>
    public void CopyLog() => AppInfo.Clipboard = Text;

    /// <summary>Waits a frame (for the label to lay out its new text), then scrolls to the newest message.</summary>
    public IEnumerator ScrollToTop()
    {
        yield return null;
        SetScrollToTop();
    }

    /// <summary>The text a message adds on top of the log, coloured for the current mode.</summary>
    public string EntryFor(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "<b><color=#" + (isTransparent ? transparentWarningStr : opaqueWarningStr) + ">W:" + message + "</color></b>" + EntryEnd,
        LogLevel.Error => "<size=45><b><color=#" + (isTransparent ? transparentErrorStr : opaqueErrorStr) + ">E:" + message + "</color></b></size>" + EntryEnd,
        _ => message + EntryEnd,
    };

    /// <summary>"RRGGBB" in upper case; the alpha is left out because the text tags take none.</summary>
    public static string HexOf(Color color) => $"{color.RByte:X2}{color.GByte:X2}{color.BByte:X2}";

    protected override void OnCreated()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        if (logText == null)
        {
            Log.Warning($"Debug console '{SceneObject.Name}' has no log text; messages are not shown.");
        }
        else
        {
            logTextOriginalColor = logText.Color;
            logText.Text = "";
        }
        transparentErrorStr = HexOf(transparentErrorColor);
        opaqueErrorStr = HexOf(opaqueErrorColor);
        transparentWarningStr = HexOf(transparentWarningColor);
        opaqueWarningStr = HexOf(opaqueWarningColor);
        Log.MessageLogged += listener = OnMessageLogged;
    }

    protected override void OnDestroyed()
    {
        if (listener != null)
        {
            Log.MessageLogged -= listener;
        }
    }

    protected override void OnFirstFrame()
    {
        SetScrollToTop();
        if (showPresentation)
        {
            StartRoutine(Presentation());
        }
    }

    protected override void OnFrame()
    {
        while (fromOtherThreads.TryDequeue(out var message))
        {
            Add(message.Level, message.Message);
        }
        if (!dragIsActive)
        {
            return;
        }
        if (!ScreenPointer.IsDown)
        {
            dragIsActive = false;
            return;
        }
        if (consolePanel != null)
        {
            consolePanel.Position = ScreenPointer.Position + dragOffset;
        }
    }

    private static IEnumerator Presentation()
    {
        yield return new WaitForGameSeconds(3f);
        Log.Info("Testando log comum");
        yield return new WaitForGameSeconds(3f);
        Log.Warning("Testando warning");
        yield return new WaitForGameSeconds(3f);
        Log.Error("Testando error");
        yield return new WaitForGameSeconds(3f);
        Log.Info("Teste do alpha");
        yield return new WaitForGameSeconds(3f);
        Log.Warning("Teste de drag");
        yield return new WaitForGameSeconds(6f);
        Log.Info("Teste de cópia");
        yield return new WaitForGameSeconds(5f);
        Log.Error("Cores amigáveis para daltonicos!!!");
        yield return new WaitForGameSeconds(3f);
    }

    // Only a colour tag with its entry's mark is rewritten, so message text that happens to hold the same digits
    // stays as logged, and an error already recoloured is never taken for a warning when the colours coincide.
    private static string Recolor(string text, string fromError, string toError, string fromWarning, string toWarning) =>
        text
            .Replace("<color=#" + fromError + ">E:", "<color=#" + toError + ">E:", StringComparison.Ordinal)
            .Replace("<color=#" + fromWarning + ">W:", "<color=#" + toWarning + ">W:", StringComparison.Ordinal);

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic != null)
        {
            graphic.Color = graphic.Color.WithAlpha(alpha);
        }
    }

    private void OnMessageLogged(LogLevel level, string message, string stackTrace)
    {
        if (Environment.CurrentManagedThreadId != mainThreadId)
        {
            fromOtherThreads.Enqueue((level, message));
            return;
        }
        Add(level, message);
    }

    private void Add(LogLevel level, string message)
    {
        if (logText != null)
        {
            logText.Text = EntryFor(level, message) + logText.Text;
        }
    }

    private void SetScrollToTop()
    {
        if (scrollbar != null)
        {
            scrollbar.Value = 1f;
        }
    }
}
