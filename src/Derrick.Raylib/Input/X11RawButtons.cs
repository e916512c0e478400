using System.Numerics;
using System.Runtime.InteropServices;
using Derrick.Backend;

namespace Derrick.Raylib;

/// <summary>
/// Mouse buttons as the X server sends them, every press and release in order. The library keeps only whether a
/// button is down at each poll, so a click whose press and release reach it in one poll (a touchpad tap, a quick
/// click) never happens for it; these events keep it. They come on a connection of our own, for the whole screen,
/// so a press counts only while the pointer is over the window. Null where there is no X server with the input
/// extension (other systems, a bare Wayland session): the library's state is read as before.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    private const string XLibrary = "libX11.so.6";
    private const string XInputLibrary = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    // An X event is 24 longs.
    private const int EventSize = 24 * sizeof(long);

    private readonly nint display;
    private readonly nint rootWindow;
    private readonly int extensionOpcode;
    private readonly byte* eventBuffer;
    private bool disposed;

    private X11RawButtons(nint display, int extensionOpcode)
    {
        this.display = display;
        this.extensionOpcode = extensionOpcode;
        rootWindow = XDefaultRootWindow(display);
        eventBuffer = (byte*)NativeMemory.AllocZeroed(EventSize);
    }

    /// <summary>
    /// Whether any button event has come in yet. Until one has, the events may not be delivered here at all, and
    /// the library's state stays what counts.
    /// </summary>
    public bool Delivering { get; private set; }

    /// <summary>Opens the connection and asks for raw button events, or null where there are none to have.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }
            int major = 2, minor = 1;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) ||
                XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes the button events that came in since the last call into <see cref="InputFeed"/>, in order; presses
    /// only while <paramref name="pointerOverWindow"/>, releases always. True when a press was written, with
    /// <paramref name="pointerOnScreen"/> where the pointer is now on the whole screen (pixels from its top left):
    /// the library may not have read the moves that came just before the press, the server has.
    /// </summary>
    public bool Feed(bool pointerOverWindow, out Vector2 pointerOnScreen)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        pointerOnScreen = default;
        bool pointerKnown = false;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            var cookie = (EventCookie*)eventBuffer;
            if (cookie->Header.Type != GenericEvent || cookie->Header.Extension != extensionOpcode || !XGetEventData(display, cookie))
            {
                continue;
            }
            var raw = (RawEvent*)cookie->Data;
            bool pressed = cookie->Header.EventType == RawButtonPress;
            if ((pressed || cookie->Header.EventType == RawButtonRelease) && ButtonOf(raw->Detail) is { } button)
            {
                Delivering = true;
                if (!pressed || pointerOverWindow)
                {
                    InputFeed.SetMouseButton(button, pressed);
                }
                if (pressed && pointerOverWindow && !pointerKnown)
                {
                    pointerKnown = XQueryPointer(display, rootWindow, out _, out _, out int x, out int y, out _, out _, out _);
                    pointerOnScreen = new Vector2(x, y);
                }
            }
            XFreeEventData(display, cookie);
        }
        return pointerKnown;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        XCloseDisplay(display);
        NativeMemory.Free(eventBuffer);
    }

    // X numbers the buttons 1 left, 2 middle, 3 right, 4 to 7 the wheel, 8 back, 9 forward.
    private static MouseButton? ButtonOf(int detail) => detail switch
    {
        1 => MouseButton.Left,
        2 => MouseButton.Middle,
        3 => MouseButton.Right,
        8 => MouseButton.Back,
        9 => MouseButton.Forward,
        _ => null,
    };

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // What every extension event starts with, the cookie that carries it and the raw event it points to alike.
    [StructLayout(LayoutKind.Sequential)]
    private struct GenericEventHeader
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public GenericEventHeader Header;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public GenericEventHeader Header;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [LibraryImport(XLibrary)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(XLibrary)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(XLibrary)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(XLibrary, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(XLibrary)]
    private static partial int XFlush(nint display);

    [LibraryImport(XLibrary)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryPointer(nint display, nint window, out nint root, out nint child, out int rootX, out int rootY, out int windowX, out int windowY, out uint buttons);

    [LibraryImport(XLibrary)]
    private static partial int XPending(nint display);

    [LibraryImport(XLibrary)]
    private static partial int XNextEvent(nint display, byte* eventBuffer);

    [LibraryImport(XLibrary)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(nint display, EventCookie* cookie);

    [LibraryImport(XLibrary)]
    private static partial void XFreeEventData(nint display, EventCookie* cookie);

    [LibraryImport(XInputLibrary)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(XInputLibrary)]
    private static partial int XISelectEvents(nint display, nint window, ref EventMask masks, int count);
}
