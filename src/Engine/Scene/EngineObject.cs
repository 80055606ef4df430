namespace KnightLane.Engine;

/// <summary>
/// Base of scene objects and components: once destroyed, an instance compares equal to null,
/// so handles cached by game code read as "gone" without a separate check.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object's destruction has been carried out.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>How messages name the object: a scene object's name, or its component's object's.</summary>
    internal abstract string DisplayName { get; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = !IsAlive(a);
        bool bNull = !IsAlive(b);
        if (aNull || bNull)
        {
            return aNull && bNull;
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
