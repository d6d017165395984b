using System.Runtime.InteropServices;

namespace Gearwall.Desktop.Window;

/// <summary>
/// Mouse presses and releases as the X server saw them, read on a connection of our own. The window library keeps only
/// each button's state at the end of a frame, so a click whose press and release fall inside one frame never shows as
/// either edge; counting the server's raw button events lets the input pump give it to the game after all. Where there
/// is no X server with the input extension, it reports nothing and the pump does without.
/// </summary>
internal sealed unsafe partial class RawClicks : IDisposable
{
    private const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;

    private nint _display;
    private readonly int _opcode;

    private RawClicks(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Listens on the display the window opened on; none when that cannot be done.</summary>
    public static RawClicks? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            nint display = XOpenDisplay(null);
            if (display == 0) return null;
            int opcode, firstEvent, firstError;
            // From 2.1 on, raw events reach the root window even while the game's window holds the pointer grab
            // that every press starts.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0 || XIQueryVersion(display, &major, &minor) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 3, mask = bits };
            _ = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            _ = XFlush(display);
            return new RawClicks(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what the server sent since the last call: presses and releases per button (left, right, middle).</summary>
    public void Read(Span<int> presses, Span<int> releases)
    {
        presses.Clear();
        releases.Clear();
        if (_display == 0) return;
        XEvent e;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, &e);
            if (e.type != GenericEvent || e.extension != _opcode) continue;
            if (XGetEventData(_display, &e) == 0) continue;
            int evtype = e.evtype;
            int detail = ((XIRawEvent*)e.data)->detail;
            XFreeEventData(_display, &e);
            // X numbers the buttons 1 left, 2 middle, 3 right; the engine's order is left, right, middle.
            int button = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (button < 0) continue;
            if (evtype == XI_RawButtonPress) presses[button]++;
            else if (evtype == XI_RawButtonRelease) releases[button]++;
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _ = XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    /// <summary>The generic-event view of X's event union (192 bytes in all).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(32)] public int extension;
        [FieldOffset(36)] public int evtype;
        [FieldOffset(40)] public uint cookie;
        [FieldOffset(48)] public void* data;
    }

    [StructLayout(LayoutKind.Explicit)]
    private struct XIRawEvent
    {
        [FieldOffset(56)] public int detail;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);
    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, int* opcode, int* firstEvent, int* firstError);
    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);
    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);
    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, XEvent* e);
    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(nint display, XEvent* cookie);
    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(nint display, XEvent* cookie);
    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, int* major, int* minor);
    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
