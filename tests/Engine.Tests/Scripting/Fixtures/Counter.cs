/*
 * Serves as the native object that the bridge tests call from Lua. Its members are kept trivial so
 * that a wrong result points to the conversion or the choice of overload and not to the work done
 * here. Other tests compare its results, type name and error texts literally, so renaming a member
 * or changing a default breaks them.
 */
using KnightLane.Engine.Scripting;

namespace KnightLane.Engine.Tests.Scripting.Fixtures;

/// <summary>A native object with one of each member shape the bridge must reach.</summary>
public sealed class Counter
{
    private Action<int>? _listener;

    public int Count { get; set; }

    public string Label = "counter";

    public ScriptTestDirections Facing { get; set; } = ScriptTestDirections.DR_UP;

    public float Speed { get; set; }

    public Counter? Next { get; set; }

    /// <summary>
    /// Both accessors throw, which lets tests see how an exception from a property reaches the
    /// script.
    /// </summary>
    public int Broken
    {
        get => throw new InvalidOperationException("broken getter");
        set => throw new ArgumentOutOfRangeException(nameof(value), value, "broken setter");
    }

    public void SetCount(int count) => Count = count;

    /// <summary>
    /// With b left out, Add(1) gives 11; Add(1, 2) gives 3.
    /// </summary>
    public int Add(int a, int b = 10) => a + b;

    public string Echo(string text) => text;

    public string Describe(int value) => "int";

    public string Describe(double value) => "double";

    public string Describe(string value) => "string";

    public string Describe(Counter value) => "counter";

    public string Describe(int a, int b) => "two";

    /// <summary>
    /// Scripts get the out value as a second result: TryParse('12') returns true and 12.
    /// </summary>
    public bool TryParse(string text, out int value) => int.TryParse(text, out value);

    public void Swap(ref int a, ref int b) => (a, b) = (b, a);

    public int Twice(in int value) => value * 2;

    public int Sum(params int[] values) => values.Sum();

    public void Turn(ScriptTestDirections direction) => Facing = direction;

    public void Fail(string message) => throw new InvalidOperationException(message);

    /// <summary>
    /// Holds a single listener, so a second call replaces the first; Fire does nothing until one is
    /// set.
    /// </summary>
    public void Listen(Action<int> listener) => _listener = listener;

    public void Fire(int value) => _listener?.Invoke(value);

    public int Apply(Func<string, string, int> combine, string a, string b) => combine(a, b);

    public int CountKeys(LuaTable table) => (int)table.Length;

    public void Run(LuaFunction function) => function.Call();

    public Counter Self() => this;

    public override string ToString() => $"Counter({Count})";
}
