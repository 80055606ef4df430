namespace KnightLane.Engine.Scripting.Surface;

/// <summary>Collects the declarations of the providers: types with a one-line summary each, and their members.</summary>
public sealed class ScriptSurfaceBuilder
{
    private readonly Dictionary<Type, ScriptTypeBuilder> _types = [];

    internal IReadOnlyDictionary<Type, ScriptTypeBuilder> Types => _types;

    /// <summary>Declares <typeparamref name="T"/> script-facing; its members are added on the returned builder.</summary>
    public ScriptTypeBuilder Type<T>(string summary) => Type(typeof(T), summary);

    /// <summary>Declares <paramref name="type"/> (a generic definition covers every use of it) script-facing.</summary>
    public ScriptTypeBuilder Type(Type type, string summary)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!_types.TryGetValue(type, out var builder))
        {
            builder = new ScriptTypeBuilder(type, summary);
            _types.Add(type, builder);
        }
        else if (!string.IsNullOrEmpty(summary))
        {
            builder.Summary = summary;
        }

        return builder;
    }
}
