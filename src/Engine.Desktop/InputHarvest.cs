using System.Numerics;
using KnightLane.Engine.Input;
using Raylib_cs;

namespace KnightLane.Engine.Desktop;

/// <summary>
/// Collects the window's input between two frames as a queue of presses and releases, read after every poll of
/// the window's events: keys from the backend's queue of pressed keys (so a tap that begins and ends within one
/// poll still counts), buttons and keys by their change since the last poll (and a click that begins and ends
/// within one poll by the window's sticky button mode), which the backend polls every millisecond between frames. <see cref="ApplyTo"/> hands the queue to the scene's input in order, a step at a time.
/// </summary>
internal sealed class InputHarvest((KeyboardKey Ray, Key Ours)[] keyMap)
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly List<(Key Key, int Button, bool Pressed)> events = [];
    private readonly HashSet<KeyboardKey> pressedSinceDraw = [];
    private readonly bool[] buttonHeld = new bool[Buttons.Length];
    private readonly Dictionary<KeyboardKey, Key> ours = keyMap.ToDictionary(k => k.Ray, k => k.Ours);
    private readonly HashSet<KeyboardKey> keyHeld = [];
    private float wheel;

    /// <summary>The window's sticky button mode, when it has one: keeps the clicks that begin and end within one poll.</summary>
    public StickyButtons? Sticky { get; set; }

    /// <summary>Reads what the last poll of the window's events brought.</summary>
    public void Harvest()
    {
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var ray = (KeyboardKey)code;
            pressedSinceDraw.Add(ray);
            if (!ours.TryGetValue(ray, out var key))
            {
                continue;
            }
            if (keyHeld.Contains(ray))
            {
                events.Add((key, -1, false)); // released and pressed again within one poll
            }
            events.Add((key, -1, true));
            keyHeld.Add(ray);
        }
        foreach (var (ray, key) in keyMap)
        {
            bool down = Raylib.IsKeyDown(ray);
            if (keyHeld.Contains(ray) && !down)
            {
                events.Add((key, -1, false));
                keyHeld.Remove(ray);
            }
            else if (!keyHeld.Contains(ray) && down)
            {
                events.Add((key, -1, true)); // the queue was full
                keyHeld.Add(ray);
            }
        }
        for (int b = 0; b < Buttons.Length; b++)
        {
            bool down = Raylib.IsMouseButtonDown(Buttons[b]);
            bool released = Sticky?.TakeRelease((int)Buttons[b]) == true;
            if (down != buttonHeld[b])
            {
                events.Add((Key.None, b, down));
                buttonHeld[b] = down;
            }
            else if (released && !down)
            {
                events.Add((Key.None, b, true)); // pressed and released within one poll
                events.Add((Key.None, b, false));
            }
        }
        wheel += Raylib.GetMouseWheelMove();
    }

    /// <summary>
    /// Gives the collected presses and releases to <paramref name="input"/> in order, one press a step (a second press and
    /// what follows it wait for the next step, so that scripts, which see a step's presses all at once, see them in the
    /// order they were made: "4" then "2" types 42), with the wheel and the pointer.
    /// </summary>
    public void ApplyTo(InputState input, Vector2 pointer)
    {
        input.MousePosition = pointer;
        input.ScrollDelta += wheel;
        wheel = 0;
        bool pressedThisStep = false;
        int used = 0;
        for (; used < events.Count; used++)
        {
            var (key, button, pressed) = events[used];
            if (pressed && pressedThisStep)
            {
                break;
            }
            pressedThisStep |= pressed;
            if (button >= 0)
            {
                input.SetMouseButton(button, pressed);
            }
            else
            {
                input.SetKey(key, pressed);
            }
        }
        events.RemoveRange(0, used);
    }

    /// <summary>Whether <paramref name="key"/> was pressed since the last drawn frame (the error panel's keys).</summary>
    public bool PressedSinceDraw(KeyboardKey key) => pressedSinceDraw.Contains(key);

    /// <summary>Ends a drawn frame's collection of raw presses.</summary>
    public void FrameDrawn() => pressedSinceDraw.Clear();
}
