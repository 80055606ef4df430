namespace KnightLane.Engine.Tests.Scripting.Fixtures;

/// <summary>A value type: setters on its userdata must change the value Lua holds, not a lost copy.</summary>
public struct Vector
{
    public float X;

    public float Y { get; set; }

    public Vector(float x, float y)
    {
        X = x;
        Y = y;
    }

    public void Scale(float factor)
    {
        X *= factor;
        Y *= factor;
    }
}
