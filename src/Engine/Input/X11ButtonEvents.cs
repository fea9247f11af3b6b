using System.Runtime.InteropServices;

namespace Pitwall.Engine;

/// <summary>
/// The primary button's presses and releases, in order, from the X server's raw input events. The window's own
/// button state only shows where the button is at each poll, so a press and release that both land between two
/// frames (a touchpad tap, a quick click) leave no trace there; this stream keeps them.
/// </summary>
internal sealed unsafe class X11ButtonEvents : IDisposable
{
    private const int GENERIC_EVENT = 35;
    private const int XI_RAW_BUTTON_PRESS = 15;
    private const int XI_RAW_BUTTON_RELEASE = 16;
    private const int XI_ALL_MASTER_DEVICES = 1;
    private const int PRIMARY_BUTTON = 1;
    // XEvent is a union of 24 longs.
    private const int XEVENT_SIZE = 192;

    private IntPtr m_Display;
    private readonly int m_Opcode;
    private readonly byte[] m_Event = new byte[XEVENT_SIZE];

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        m_Display = display;
        m_Opcode = opcode;
    }

    /// <summary>A listener on the display the window is on; null where there is no X server with raw input events.</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return null;
            // From 2.1 on, raw events reach every client even while the window holds the implicit grab of a press.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* mask = stackalloc byte[3];
            mask[0] = mask[1] = mask[2] = 0;
            mask[XI_RAW_BUTTON_PRESS >> 3] |= (byte)(1 << (XI_RAW_BUTTON_PRESS & 7));
            mask[XI_RAW_BUTTON_RELEASE >> 3] |= (byte)(1 << (XI_RAW_BUTTON_RELEASE & 7));
            var eventMask = new XIEventMask { DeviceId = XI_ALL_MASTER_DEVICES, MaskLength = 3, Mask = mask };
            // Raw events are only delivered on the root window, for every client that asks.
            if (XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            XFlush(display);
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("No raw input events (" + ex.GetType().Name + "): clicks shorter than a frame may be missed.", "Input");
            return null;
        }
    }

    /// <summary>Hands every primary-button change since the last call to the sink, oldest first (true: pressed).</summary>
    public void Drain(List<bool> changes)
    {
        if (m_Display == IntPtr.Zero)
            return;
        fixed (byte* ev = m_Event)
        {
            while (XPending(m_Display) > 0)
            {
                XNextEvent(m_Display, ev);
                // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
                if (*(int*)ev != GENERIC_EVENT || *(int*)(ev + 32) != m_Opcode || XGetEventData(m_Display, ev) == 0)
                    continue;
                int evtype = *(int*)(ev + 36);
                byte* data = *(byte**)(ev + 48);
                // XIRawEvent: detail (the button) at 56.
                if (data != null && *(int*)(data + 56) == PRIMARY_BUTTON)
                {
                    if (evtype == XI_RAW_BUTTON_PRESS)
                        changes.Add(true);
                    else if (evtype == XI_RAW_BUTTON_RELEASE)
                        changes.Add(false);
                }
                XFreeEventData(m_Display, ev);
            }
        }
    }

    /// <summary>
    /// Where the pointer is now on the screen, as the X server knows it: a tap that moves the pointer and presses at
    /// once is placed where it landed, before the window's own motion events have caught up.
    /// </summary>
    public bool TryPointerOnScreen(out System.Numerics.Vector2 position)
    {
        position = default;
        if (m_Display == IntPtr.Zero)
            return false;
        if (XQueryPointer(m_Display, XDefaultRootWindow(m_Display), out _, out _, out int x, out int y, out _, out _, out _) == 0)
            return false;
        position = new System.Numerics.Vector2(x, y);
        return true;
    }

    public void Dispose()
    {
        if (m_Display != IntPtr.Zero)
        {
            XCloseDisplay(m_Display);
            m_Display = IntPtr.Zero;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, byte* ev);

    [DllImport("libX11.so.6")]
    private static extern int XGetEventData(IntPtr display, byte* cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(IntPtr display, byte* cookie);

    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY,
        out int windowX, out int windowY, out uint mask);

    [DllImport("libXi.so.6")]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport("libXi.so.6")]
    private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
