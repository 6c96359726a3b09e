using System.Runtime.InteropServices;

namespace Zav.Game.Tests.Rendering;

/// <summary>
/// The X server's own pointer, driven through its test extension: motion and left-button events
/// reach the client's window exactly as a person's do, through the graphics library's polling.
/// </summary>
static class XTestPointer
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, bool discard);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);

    static IntPtr display;

    static IntPtr Display
    {
        get
        {
            if (display == IntPtr.Zero) display = XOpenDisplay(IntPtr.Zero);
            return display != IntPtr.Zero ? display : throw new InvalidOperationException("no X display to drive");
        }
    }

    /// <summary>Moves the pointer to a point of the X screen (origin top-left).</summary>
    public static void MoveTo(int x, int y) => Send(() => XTestFakeMotionEvent(Display, -1, x, y, 0));

    public static void LeftButton(bool down) => Send(() => XTestFakeButtonEvent(Display, 1, down, 0));

    static void Send(Func<int> fake)
    {
        fake();
        XSync(Display, false);
    }
}
