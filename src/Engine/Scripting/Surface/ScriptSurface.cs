using System.Reflection;

namespace KnightLane.Engine.Scripting.Surface;

/// <summary>
/// The whole declared script surface: every provider named by a loaded assembly's
/// <see cref="ScriptSurfaceAttribute"/>, gathered again when more assemblies load.
/// </summary>
public static class ScriptSurface
{
    private static readonly Lock Gate = new();
    private static volatile Snapshot _current = new([], [], -1);
    private static int _loads;

    static ScriptSurface()
    {
        // Only an assembly that declares script-facing types changes the surface: the many others a run loads
        // (the servers' framework among them) leave the gathered surface as it is.
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
        {
            if (!e.LoadedAssembly.IsDynamic && e.LoadedAssembly.IsDefined(typeof(ScriptSurfaceAttribute), inherit: false))
            {
                Interlocked.Increment(ref _loads);
            }
        };
    }

    /// <summary>The declared types, in a stable order (by full name).</summary>
    public static IReadOnlyList<ScriptTypeBuilder> Types => Current.Ordered;

    /// <summary>The declaration of <paramref name="type"/> itself (or of its generic definition), or null.</summary>
    public static ScriptTypeBuilder? Find(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var types = Current.ByType;
        if (types.TryGetValue(type, out var declared))
        {
            return declared;
        }

        return type.IsGenericType && !type.IsGenericTypeDefinition && types.TryGetValue(type.GetGenericTypeDefinition(), out declared) ? declared : null;
    }

    /// <summary>True when <paramref name="type"/> or one of its base classes is declared: its instances show their declared members.</summary>
    public static bool Reaches(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (Find(t) is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The declaration of a member as scripts see it on a declared type, or null when it is not declared.</summary>
    public static ScriptMemberDeclaration? FindMember(MemberInfo member)
    {
        ArgumentNullException.ThrowIfNull(member);
        var owner = member is MethodInfo method ? method.GetBaseDefinition().DeclaringType : member.DeclaringType;
        for (var t = owner; t is not null; t = t.BaseType)
        {
            if (Find(t) is { } declared && declared.Members.TryGetValue(member.Name, out var found))
            {
                return found;
            }
        }

        // A member that hides or re-declares one of a declared base class (a "new" property, an interface re-implementation).
        for (var t = member.DeclaringType; t is not null; t = t.BaseType)
        {
            if (Find(t) is { } declared && declared.Members.TryGetValue(member.Name, out var found))
            {
                return found;
            }
        }

        return null;
    }

    private static Snapshot Current
    {
        get
        {
            var current = _current;
            var loads = Volatile.Read(ref _loads);
            if (current.Loads == loads)
            {
                return current;
            }

            lock (Gate)
            {
                if (_current.Loads != loads)
                {
                    // A load during the build leaves the count behind, so the next read builds again.
                    _current = Build(AppDomain.CurrentDomain.GetAssemblies(), loads);
                }

                return _current;
            }
        }
    }

    private static Snapshot Build(Assembly[] assemblies, int loads)
    {
        var builder = new ScriptSurfaceBuilder();
        var providers = assemblies
            .Where(a => !a.IsDynamic)
            .SelectMany(a => a.GetCustomAttributes<ScriptSurfaceAttribute>())
            .Select(a => a.Provider)
            .Distinct()
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var provider in providers)
        {
            var instance = (IScriptSurfaceProvider)(Activator.CreateInstance(provider)
                ?? throw new InvalidOperationException($"script surface provider '{provider.FullName}' could not be created"));
            instance.Declare(builder);
        }

        var byType = builder.Types.ToDictionary(p => p.Key, p => p.Value);
        var ordered = byType.Values.OrderBy(t => t.Type.FullName ?? t.Type.Name, StringComparer.Ordinal).ToList();
        return new Snapshot(byType, ordered, loads);
    }

    private sealed record Snapshot(Dictionary<Type, ScriptTypeBuilder> ByType, List<ScriptTypeBuilder> Ordered, int Loads);
}
