using System.Globalization;
using System.Numerics;
using System.Text;

namespace KnightLane.Engine.Input;

/// <summary>
/// Everything one simulation step reads from the input: the pointer, its buttons (held, pressed and released this
/// step), the wheel, the keys held and pressed, the screen size and the window focus. A recorded battle is a list
/// of these, one a step, so that replaying them replays the player's hands whatever the controls do with them.
/// </summary>
public sealed record InputFrame
{
    public Vector2 MousePosition { get; init; }

    public Vector2 MouseDelta { get; init; }

    public float Scroll { get; init; }

    /// <summary>Bit b set: button b is held, pressed this step, released this step.</summary>
    public int ButtonsHeld { get; init; }

    public int ButtonsDown { get; init; }

    public int ButtonsUp { get; init; }

    public IReadOnlyList<Key> KeysHeld { get; init; } = [];

    public IReadOnlyList<Key> KeysDown { get; init; } = [];

    public Vector2 ScreenSize { get; init; }

    public bool Focused { get; init; } = true;

    /// <summary>Whether this step differs from <paramref name="previous"/> in anything a step reads.</summary>
    public bool SameAs(InputFrame? previous) =>
        previous is not null && MousePosition == previous.MousePosition && MouseDelta == previous.MouseDelta && Scroll == previous.Scroll
        && ButtonsHeld == previous.ButtonsHeld && ButtonsDown == previous.ButtonsDown && ButtonsUp == previous.ButtonsUp
        && KeysHeld.SequenceEqual(previous.KeysHeld) && KeysDown.SequenceEqual(previous.KeysDown)
        && ScreenSize == previous.ScreenSize && Focused == previous.Focused;

    /// <summary>One line of text: floats in their round-trip form, keys by name.</summary>
    public string Format()
    {
        var c = CultureInfo.InvariantCulture;
        var line = new StringBuilder();
        line.Append(c, $"mouse {R(MousePosition.X)} {R(MousePosition.Y)} delta {R(MouseDelta.X)} {R(MouseDelta.Y)} scroll {R(Scroll)}");
        line.Append(c, $" buttons {ButtonsHeld} {ButtonsDown} {ButtonsUp} screen {R(ScreenSize.X)} {R(ScreenSize.Y)} focus {(Focused ? 1 : 0)}");
        line.Append(" held ").Append(Keys(KeysHeld)).Append(" down ").Append(Keys(KeysDown));
        return line.ToString();
    }

    /// <summary>Reads a line written by <see cref="Format"/>.</summary>
    /// <exception cref="FormatException">The line is not one.</exception>
    public static InputFrame Parse(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        string[] p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length != 21 || p[0] != "mouse" || p[3] != "delta" || p[6] != "scroll" || p[8] != "buttons" || p[12] != "screen" || p[15] != "focus" || p[17] != "held" || p[19] != "down")
        {
            throw new FormatException($"not an input step: '{line}'");
        }
        return new InputFrame
        {
            MousePosition = new Vector2(F(p[1]), F(p[2])),
            MouseDelta = new Vector2(F(p[4]), F(p[5])),
            Scroll = F(p[7]),
            ButtonsHeld = I(p[9]),
            ButtonsDown = I(p[10]),
            ButtonsUp = I(p[11]),
            ScreenSize = new Vector2(F(p[13]), F(p[14])),
            Focused = p[16] == "1",
            KeysHeld = ParseKeys(p[18]),
            KeysDown = ParseKeys(p[20]),
        };
    }

    private static string R(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private static string Keys(IReadOnlyList<Key> keys) => keys.Count == 0 ? "-" : string.Join(',', keys);

    private static List<Key> ParseKeys(string text) =>
        text == "-" ? [] : [.. text.Split(',').Select(k => Enum.TryParse<Key>(k, out var key) && Enum.IsDefined(key) ? key : throw new FormatException($"not a key: '{k}'"))];

    private static float F(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : throw new FormatException($"not a number: '{s}'");

    private static int I(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : throw new FormatException($"not a number: '{s}'");
}
