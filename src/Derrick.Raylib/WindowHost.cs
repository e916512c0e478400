using System.Diagnostics;
using Derrick.Backend;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// The desktop window: opens it, runs a <see cref="Runtime"/> in it frame by frame with the measured real
/// frame time, reads the window's state at the start of each frame and draws the scene, the UI over it and the
/// cursor over all near its end.
/// Everything here runs on the thread that opened the window.
/// </summary>
public sealed class WindowHost : IFrameBackend, IDisposable
{
    /// <summary>The smallest size the window can be resized to, in pixels.</summary>
    public const int MinimumWidth = 320;
    public const int MinimumHeight = 180;

    private readonly Runtime runtime;
    private readonly TextureCache textures;
    private readonly SceneRenderer renderer;
    private readonly TextRenderer text;
    private readonly CanvasDrawer canvases;
    private readonly DeviceReader devices = new();
    private readonly CursorPresenter cursor;
    private AudioDevice? audio;
    private bool hadFocus;
    private bool closed;
    private WindowPlacement windowedPlacement;

    private WindowHost(Runtime runtime, TextureCache textures, SceneRenderer renderer, TextRenderer text, CanvasDrawer canvases)
    {
        this.runtime = runtime;
        this.textures = textures;
        this.renderer = renderer;
        this.text = text;
        this.canvases = canvases;
        cursor = new CursorPresenter(textures);
        renderer.Labels = text.Labels;
    }

    /// <summary>Draws rich text on the screen, for whatever draws screen text.</summary>
    internal RichTextDrawer TextDrawer => text.Drawer;

    /// <summary>Draws sent to the GPU for the scene (not the interface) in the last frame drawn.</summary>
    public int SceneDrawCalls => renderer.DrawCalls;

    /// <summary>
    /// Where the window last was and how big while it was neither full screen, maximised nor minimised: what to
    /// open it at next time.
    /// </summary>
    public WindowPlacement Placement => windowedPlacement;

    /// <summary>Frames run by <see cref="Run"/> so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Opens the window and makes it the runtime's backend.</summary>
    /// <exception cref="WindowUnavailableException">There is no display, or it offers no OpenGL 3.3.</exception>
    public static WindowHost Open(Runtime runtime, WindowSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        settings ??= new WindowSettings();
        if (runtime.Backend != null)
        {
            throw new InvalidOperationException("The runtime already has a backend.");
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new WindowUnavailableException("Cannot open the game window: no display (DISPLAY is not set).");
        }

        // The library reports a failed start at warning level; the exception below says it once, plainly.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // High-density screens get a picture at their full pixel count; the conversions scale the pointer to it.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        if (settings.Multisampling)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        // A remembered size is only checked against the monitors once the window exists: open it small and hidden
        // until then, so a size no monitor holds never takes its memory.
        bool fit = settings.FitToMonitor && settings.Position != null;
        if (fit)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(fit ? MinimumWidth : settings.Width, fit ? MinimumHeight : settings.Height, settings.Title ?? runtime.Options.ApplicationName);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException("Cannot open the game window: the display offers no OpenGL 3.3 window.");
        }
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (fit)
        {
            PlaceFitted(new WindowPlacement(settings.Position!.Value.X, settings.Position.Value.Y, settings.Width, settings.Height));
        }
        else
        {
            PlaceOnDesktop(settings.Position);
        }
        SetIcon(settings.IconPath);

        var textures = new TextureCache();
        SceneRenderer? renderer = null;
        TextRenderer? text = null;
        CanvasDrawer canvases;
        try
        {
            renderer = new SceneRenderer(textures);
            text = new TextRenderer(textures);
            canvases = new CanvasDrawer(textures, text.Drawer);
        }
        catch (Exception exception)
        {
            text?.Dispose();
            renderer?.Dispose();
            Raylib_cs.Raylib.CloseWindow();
            throw new WindowUnavailableException("Cannot draw in the game window: " + exception.Message, exception);
        }
        // The window can be resized freely but not below a size at which the picture still reads.
        Raylib_cs.Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        Raylib_cs.Raylib.SetTargetFPS(settings.TargetFramesPerSecond);
        // Escape belongs to the game, not to closing the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);

        var host = new WindowHost(runtime, textures, renderer, text, canvases);
        host.audio = AudioDevice.Open();
        host.UpdateScreenSize();
        host.windowedPlacement = CurrentPlacement();
        host.hadFocus = Raylib_cs.Raylib.IsWindowFocused();
        AppInfo.SetClipboard(new LibraryClipboard(runtime.MainThreadContext));
        runtime.Backend = host;
        return host;
    }

    /// <summary>
    /// Runs frames until the window is closed, the runtime is asked to quit, or <paramref name="maxFrames"/>
    /// frames have run (0 = no limit).
    /// </summary>
    public void Run(int maxFrames = 0)
    {
        ObjectDisposedException.ThrowIf(closed, this);
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrames);
        long previous = Stopwatch.GetTimestamp();
        for (int frame = 0; !runtime.QuitRequested && (maxFrames == 0 || frame < maxFrames); frame++)
        {
            long now = Stopwatch.GetTimestamp();
            runtime.RunFrame((float)Stopwatch.GetElapsedTime(previous, now).TotalSeconds);
            previous = now;
            FramesRun++;
        }
    }

    void IFrameBackend.ReadInput()
    {
        if (Raylib_cs.Raylib.WindowShouldClose())
        {
            runtime.RequestQuit();
        }
        FollowFullScreenRequest();
        RememberWindowedPlacement();
        UpdateScreenSize();
        devices.Read();
        // While a replay plays, the window's own input is replaced by the recorded; only Esc still counts, to stop.
        if (runtime.IsReplaying && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            runtime.RequestQuit();
        }
        // Without a window manager (a virtual screen) the window may never get focus; only losing focus it
        // had counts as going to the background.
        bool focused = Raylib_cs.Raylib.IsWindowFocused();
        hadFocus |= focused;
        // A replay pauses when its recording did, not when this window loses focus.
        if (!runtime.IsReplaying)
        {
            runtime.SetPaused(Raylib_cs.Raylib.IsWindowMinimized() || (hadFocus && !focused));
        }
    }

    void IFrameBackend.Draw()
    {
        cursor.Apply();
        Raylib_cs.Raylib.BeginDrawing();
        DrawFrame();
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>
    /// Draws the frame as it stands (the last frame's picture; nothing changes between frames) and saves that
    /// picture as a PNG at <paramref name="path"/>, creating its folder. The window then shows the same picture.
    /// </summary>
    /// <exception cref="IOException">The folder or the file cannot be written.</exception>
    public void Screenshot(string path)
    {
        ObjectDisposedException.ThrowIf(closed, this);
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string fullPath = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot save the screenshot: the folder of '{fullPath}' cannot be created ({exception.Message}).", exception);
        }

        Raylib_cs.Raylib.BeginDrawing();
        DrawFrame();
        // Read before the picture is presented: the back buffer holds it only until then.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        bool saved;
        try
        {
            saved = Raylib_cs.Raylib.IsImageValid(image) && Raylib_cs.Raylib.ExportImage(image, fullPath);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            Raylib_cs.Raylib.EndDrawing();
        }
        if (!saved || !File.Exists(fullPath))
        {
            throw new IOException($"Cannot save the screenshot '{fullPath}'.");
        }
    }

    /// <summary>Unloads what the window made and closes it; the runtime goes back to having no backend.</summary>
    public void Dispose()
    {
        if (closed)
        {
            return;
        }
        closed = true;
        if (runtime.Backend == this)
        {
            runtime.Backend = null;
        }
        AppInfo.SetClipboard(new InMemoryClipboard());
        audio?.Dispose();
        devices.Dispose();
        canvases.Dispose();
        text.Dispose();
        renderer.Dispose();
        textures.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        Screen.ResetToDefault();
    }

    private void DrawFrame()
    {
        // Before the scene: the world labels are laid out around the interface as drawn this frame.
        CanvasRegistry.Update();
        renderer.Draw();
        canvases.Draw(ScreenConversion.PixelsPerWindowUnit());
        cursor.Draw();
    }

    private static WindowPlacement CurrentPlacement()
    {
        var position = Raylib_cs.Raylib.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    private void RememberWindowedPlacement()
    {
        if (!Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib_cs.Raylib.IsWindowFullscreen() &&
            !Raylib_cs.Raylib.IsWindowMaximized() && !Raylib_cs.Raylib.IsWindowMinimized())
        {
            windowedPlacement = CurrentPlacement();
        }
    }

    // Borderless rather than a change of video mode: it switches at once and works on a virtual screen too.
    private static void FollowFullScreenRequest()
    {
        bool fullScreen = Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (Screen.FullScreen == fullScreen)
        {
            return;
        }
        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        if (Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) == fullScreen)
        {
            // Asked again every frame otherwise.
            Log.Warning(fullScreen ? "The window cannot leave full screen here." : "The window cannot go full screen here.");
            Screen.FullScreen = fullScreen;
        }
    }

    private static WindowPlacement[] Monitors()
    {
        var monitors = new WindowPlacement[Raylib_cs.Raylib.GetMonitorCount()];
        for (int i = 0; i < monitors.Length; i++)
        {
            var origin = Raylib_cs.Raylib.GetMonitorPosition(i);
            monitors[i] = new WindowPlacement((int)origin.X, (int)origin.Y, Raylib_cs.Raylib.GetMonitorWidth(i), Raylib_cs.Raylib.GetMonitorHeight(i));
        }
        return monitors;
    }

    // A remembered place and size the monitors hold are kept; any other is moved and shrunk onto one, and the
    // window remembers that next time.
    private static void PlaceFitted(WindowPlacement remembered)
    {
        var fitted = remembered.FittedOnto(Monitors());
        if (fitted != remembered)
        {
            Log.Warning($"The window's remembered place ({remembered.X}, {remembered.Y}) and size {remembered.Width}x{remembered.Height} "
                + $"do not fit the monitor; it opens at ({fitted.X}, {fitted.Y}), {fitted.Width}x{fitted.Height}.");
        }
        Raylib_cs.Raylib.SetWindowSize(Math.Max(fitted.Width, MinimumWidth), Math.Max(fitted.Height, MinimumHeight));
        Raylib_cs.Raylib.SetWindowPosition(fitted.X, fitted.Y);
        Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    private static void PlaceOnDesktop((int X, int Y)? position)
    {
        if (position is not { } corner)
        {
            return;
        }
        var monitors = Monitors();
        var wanted = new WindowPlacement(corner.X, corner.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        if (wanted.IsReachableOn(monitors))
        {
            Raylib_cs.Raylib.SetWindowPosition(corner.X, corner.Y);
        }
        else
        {
            Log.Info($"The window's remembered place ({corner.X}, {corner.Y}) is on no monitor now; the system places it.");
        }
    }

    private static void SetIcon(string? path)
    {
        if (path == null)
        {
            return;
        }
        byte[]? bytes = BoundedFile.TryReadAll(path, Assets.MaxFileBytes, out _);
        var image = bytes != null ? Raylib_cs.Raylib.LoadImageFromMemory(".png", bytes) : default;
        if (!Raylib_cs.Raylib.IsImageValid(image))
        {
            Log.Warning($"The window icon '{path}' cannot be read; the window keeps the system's icon.");
            return;
        }
        // The library wants 8-bit RGBA for an icon.
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib_cs.Raylib.SetWindowIcon(image);
        Raylib_cs.Raylib.UnloadImage(image);
    }

    private void UpdateScreenSize()
    {
        int width = Raylib_cs.Raylib.GetRenderWidth();
        int height = Raylib_cs.Raylib.GetRenderHeight();
        // A minimised window reports no size; keep the last one.
        if (width > 0 && height > 0 && (width != Screen.Width || height != Screen.Height))
        {
            Screen.SetSize(width, height);
        }
    }
}
