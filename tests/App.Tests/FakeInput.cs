using System.Runtime.InteropServices;

namespace KnightLane.App.Tests;

/// <summary>Presses keys and buttons on the X display as a user would, through the XTEST extension of the (virtual) screen.</summary>
internal sealed partial class FakeInput : IDisposable
{
    public const ulong F3 = 0xFFC0; // key symbols
    private readonly IntPtr display;

    public FakeInput()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("cannot open the X display " + Environment.GetEnvironmentVariable("DISPLAY"));
        }
    }

    /// <summary>The screen's width and height in pixels (a new window opens in its middle).</summary>
    public (int Width, int Height) ScreenSize => (XDisplayWidth(display, 0), XDisplayHeight(display, 0));

    /// <summary>Moves the pointer to a point of the screen (pixels from the top-left corner).</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XFlush(display);
    }

    /// <summary>Presses and lets go each key in turn, all in one message to the display, as a tool typing at once does.</summary>
    public void TypeAtOnce(params ulong[] keySymbols)
    {
        foreach (ulong symbol in keySymbols)
        {
            uint code = XKeysymToKeycode(display, symbol);
            XTestFakeKeyEvent(display, code, 1, 0);
            XTestFakeKeyEvent(display, code, 0, 0);
        }
        XFlush(display);
    }

    /// <summary>Presses a key, holds it <paramref name="hold"/>, lets it go.</summary>
    public async Task TapKey(ulong keySymbol, TimeSpan hold)
    {
        uint code = XKeysymToKeycode(display, keySymbol);
        XTestFakeKeyEvent(display, code, 1, 0);
        XFlush(display);
        await Task.Delay(hold);
        XTestFakeKeyEvent(display, code, 0, 0);
        XFlush(display);
    }

    /// <summary>Presses the left button and lets it go in one message to the display, as a tool's instant click does.</summary>
    public void ClickAtOnce()
    {
        XTestFakeButtonEvent(display, 1, 1, 0);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XFlush(display);
    }

    /// <summary>Presses the left button, holds it <paramref name="hold"/>, lets it go.</summary>
    public async Task Click(TimeSpan hold)
    {
        XTestFakeButtonEvent(display, 1, 1, 0);
        XFlush(display);
        await Task.Delay(hold);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
