using System.Reflection;

namespace KnightLane.Engine.Scripting.Surface;

/// <summary>The declared members of one script-facing type, each by name with a one-line summary.</summary>
public sealed class ScriptTypeBuilder
{
    private readonly Dictionary<string, ScriptMemberDeclaration> _members = new(StringComparer.Ordinal);

    internal ScriptTypeBuilder(Type type, string summary)
    {
        Type = type;
        Summary = summary;
    }

    public Type Type { get; }

    public string Summary { get; internal set; }

    /// <summary>Constructors callable as <c>Native.Full.Name(...)</c>, when declared.</summary>
    public string? ConstructorSummary { get; private set; }

    /// <summary>The declared members by name.</summary>
    public IReadOnlyDictionary<string, ScriptMemberDeclaration> Members => _members;

    /// <summary>Declares a method (all its overloads), or a property or field that scripts may read but not set.</summary>
    public ScriptTypeBuilder Member(string name, string summary) => Add(name, summary, writable: false);

    /// <summary>Declares a property or field that scripts may read and set.</summary>
    public ScriptTypeBuilder Writable(string name, string summary) => Add(name, summary, writable: true);

    /// <summary>Declares the type's public constructors.</summary>
    public ScriptTypeBuilder Constructor(string summary)
    {
        ConstructorSummary = summary;
        return this;
    }

    private ScriptTypeBuilder Add(string name, string summary, bool writable)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        const BindingFlags all = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        if (Type.GetMember(name, all).Length == 0)
        {
            throw new ArgumentException($"'{Type.FullName}' has no public member '{name}'", nameof(name));
        }

        _members[name] = new ScriptMemberDeclaration(name, summary, writable);
        return this;
    }
}
