namespace KnightLane.Engine.Serialization;

/// <summary>Marks a non-public field as scene data: the loader fills it and instantiate copies it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
