using System.Runtime.InteropServices;
using KnightLane.Engine.Logging;

namespace KnightLane.Engine.Desktop;

/// <summary>
/// Keeps a mouse click whose press and release both arrive within one poll of the window's events (an instant
/// click from a tool, a very fast tap), which the backend's button state, only the last action of each button,
/// loses. The backend's window layer has a sticky mode for this: a release leaves its button marked until it is
/// read. No call to switch it on is exported, so it is set in the window's record, and only where that record was
/// checked to have the layout of the shipped library (Linux, 64-bit: the cursor mode's "normal" value where it
/// belongs, flags that are 0 or 1, button states that are released or pressed); elsewhere nothing is touched
/// and one log line says that such clicks may be missed.
/// </summary>
internal sealed class StickyButtons
{
    private const int StickyKeysAt = 0x80;
    private const int StickyMouseButtonsAt = 0x84;
    private const int LockKeyModsAt = 0x88;
    private const int CursorModeAt = 0x8c;
    private const int MouseButtonsAt = 0x90;
    private const int MouseButtonCount = 8;
    private const int CursorNormal = 0x34001;
    private const byte Released = 0;
    private const byte Stuck = 3;

    private readonly nint window;

    private StickyButtons(nint window) => this.window = window;

    /// <summary>Switches the sticky mode on for <paramref name="window"/> (the backend's window handle); null where its record is not the one expected.</summary>
    public static StickyButtons? Open(nint window)
    {
        if (window == 0 || !OperatingSystem.IsLinux() || IntPtr.Size != 8 || !LaidOutAsExpected(window))
        {
            Log.Info("the window's button state has no sticky mode here: a click pressed and released between two polls may be missed");
            return null;
        }
        Marshal.WriteInt32(window, StickyMouseButtonsAt, 1);
        return new StickyButtons(window);
    }

    /// <summary>Whether <paramref name="button"/> was released since the last look (pressed and released within one poll included); clears the mark.</summary>
    public bool TakeRelease(int button)
    {
        if ((uint)button >= MouseButtonCount || Marshal.ReadByte(window, MouseButtonsAt + button) != Stuck)
        {
            return false;
        }
        Marshal.WriteByte(window, MouseButtonsAt + button, Released);
        return true;
    }

    private static bool LaidOutAsExpected(nint window)
    {
        if (Marshal.ReadInt32(window, CursorModeAt) != CursorNormal)
        {
            return false;
        }
        foreach (int at in new[] { StickyKeysAt, StickyMouseButtonsAt, LockKeyModsAt })
        {
            if (Marshal.ReadInt32(window, at) is not (0 or 1))
            {
                return false;
            }
        }
        for (int b = 0; b < MouseButtonCount; b++)
        {
            if (Marshal.ReadByte(window, MouseButtonsAt + b) > 1)
            {
                return false;
            }
        }
        return true;
    }
}
