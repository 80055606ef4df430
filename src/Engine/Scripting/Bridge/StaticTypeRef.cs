namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>What Lua holds for a type reached through the Native table: its static members and constructors.</summary>
internal sealed class StaticTypeRef(Type type)
{
    public Type Type { get; } = type;

    public override string ToString() => Type.FullName ?? Type.Name;
}
