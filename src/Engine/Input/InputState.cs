using System.Numerics;

namespace KnightLane.Engine.Input;

/// <summary>
/// The pointer and keys as the backend saw them this frame. Screen positions are pixels from the
/// bottom-left corner, y up. Tests drive it directly.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[3];
    private readonly bool[] down = new bool[3];
    private readonly bool[] up = new bool[3];
    private readonly HashSet<Key> keysDown = [];
    private readonly HashSet<Key> keysHeld = [];

    private Vector2 mousePosition;
    private Vector2 mouseDelta;
    private bool positionKnown;

    /// <summary>Where the pointer is; setting it adds the move to <see cref="MouseDelta"/> (the first setting only places it).</summary>
    public Vector2 MousePosition
    {
        get => mousePosition;
        set
        {
            if (positionKnown)
            {
                mouseDelta += value - mousePosition;
            }
            mousePosition = value;
            positionKnown = true;
        }
    }

    /// <summary>Pixels the pointer moved this frame (y up).</summary>
    public Vector2 MouseDelta => mouseDelta;

    /// <summary>Wheel notches turned this frame, away from the user positive.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>
    /// The virtual axes: "Mouse X" and "Mouse Y" (this frame's pointer move, 0.1 per pixel) and
    /// "Mouse ScrollWheel" (0.1 per wheel notch); any other name is 0.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => mouseDelta.X * 0.1f,
        "Mouse Y" => mouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => ScrollDelta * 0.1f,
        _ => 0f,
    };

    public bool GetMouseButton(int button) => held[button];

    public bool GetMouseButtonDown(int button) => down[button];

    public bool GetMouseButtonUp(int button) => up[button];

    /// <summary>The virtual button "Fire1": the primary pointer button.</summary>
    public bool GetButton(string name) => name == "Fire1" && held[0];

    public bool GetButtonDown(string name) => name == "Fire1" && down[0];

    public bool GetKey(Key key) => keysHeld.Contains(key);

    public bool GetKeyDown(Key key) => keysDown.Contains(key);

    /// <summary>Records a button change at <paramref name="position"/>; called by backends and tests.</summary>
    public void SetMouseButton(int button, bool pressed)
    {
        if (pressed && !held[button])
        {
            down[button] = true;
        }
        if (!pressed && held[button])
        {
            up[button] = true;
        }
        held[button] = pressed;
    }

    public void SetKey(Key key, bool pressed)
    {
        if (pressed && keysHeld.Add(key))
        {
            keysDown.Add(key);
        }
        else if (!pressed)
        {
            keysHeld.Remove(key);
        }
    }

    /// <summary>What this frame's input is, to record it; <paramref name="screen"/> and <paramref name="focused"/> are the window's.</summary>
    public InputFrame Capture(System.Numerics.Vector2 screen, bool focused) => new()
    {
        MousePosition = mousePosition,
        MouseDelta = mouseDelta,
        Scroll = ScrollDelta,
        ButtonsHeld = Bits(held),
        ButtonsDown = Bits(down),
        ButtonsUp = Bits(up),
        KeysHeld = [.. keysHeld.Order()],
        KeysDown = [.. keysDown.Order()],
        ScreenSize = screen,
        Focused = focused,
    };

    /// <summary>Whether the window had the keyboard focus, as a replayed step says (true unless a replay says otherwise).</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>Makes this frame's input exactly <paramref name="frame"/> (a replay feeds its recorded steps here).</summary>
    public void Restore(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        mousePosition = frame.MousePosition;
        positionKnown = true;
        mouseDelta = frame.MouseDelta;
        ScrollDelta = frame.Scroll;
        for (int b = 0; b < held.Length; b++)
        {
            held[b] = (frame.ButtonsHeld & (1 << b)) != 0;
            down[b] = (frame.ButtonsDown & (1 << b)) != 0;
            up[b] = (frame.ButtonsUp & (1 << b)) != 0;
        }
        keysHeld.Clear();
        keysHeld.UnionWith(frame.KeysHeld);
        keysDown.Clear();
        keysDown.UnionWith(frame.KeysDown);
        Focused = frame.Focused;
    }

    private static int Bits(bool[] buttons)
    {
        int bits = 0;
        for (int b = 0; b < buttons.Length; b++)
        {
            bits |= buttons[b] ? 1 << b : 0;
        }
        return bits;
    }

    /// <summary>Clears the one-frame edges; the scene calls it at the end of each frame.</summary>
    internal void EndFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        keysDown.Clear();
        ScrollDelta = 0;
        mouseDelta = Vector2.Zero;
    }
}
