using KnightLane.Engine.Scripting;

namespace KnightLane.Engine.Tests.Scripting.Fixtures;

/// <summary>The member shapes of <see cref="Counter"/> on a type of their own, so that no other test has built them yet.</summary>
public sealed class TierProbe
{
    public int Count { get; set; }

    public TierSpot Spot;

    public int Broken => throw new InvalidOperationException("broken getter");

    public void SetCount(int count) => Count = count;

    public int Add(int a, int b = 10) => a + b;

    public string Describe(int value) => "int";

    public string Describe(string value) => "string";

    public bool TryParse(string text, out int value) => int.TryParse(text, out value);

    public void Swap(ref int a, ref int b) => (a, b) = (b, a);

    public int Twice(in int value) => value * 2;

    public int Sum(params int[] values) => values.Sum();

    public void Fail(string message) => throw new InvalidOperationException(message);
}

/// <summary>A struct whose method changes it, reached by value.</summary>
[ScriptValue]
public struct TierSpot
{
    public int x;

    public void Shift(int by) => x += by;
}
