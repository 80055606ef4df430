namespace KnightLane.Engine.Serialization;

/// <summary>Another name scene data may give a field by (a former or singular name); a single value given for a list field becomes a list of one.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class SceneDataAliasAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
