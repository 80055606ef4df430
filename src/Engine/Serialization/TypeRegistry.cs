/*
 * Turns a type name into a Type by reflection and remembers each answer, misses included. Find
 * asks the cache and runs Resolve on a name it has not seen; AddAssembly widens the search and
 * empties the cache, so earlier misses are tried again.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace KnightLane.Engine.Serialization;

/// <summary>Finds types by full name (or by short name when unique) across the loaded assemblies.</summary>
public static class TypeRegistry
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new();
    private static readonly ConcurrentDictionary<Assembly, byte> Extra = new();

    /// <summary>Makes an assembly's types findable even before anything else has loaded it.</summary>
    public static void AddAssembly(Assembly assembly)
    {
        // Added before the clear, so a lookup that starts on the emptied cache already sees the
        // new assembly.
        Extra.TryAdd(assembly, 0);
        Cache.Clear();
    }

    public static Type? Find(string name) => Cache.GetOrAdd(name, Resolve);

    private static Type? Resolve(string name)
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies().Concat(Extra.Keys).Distinct().ToArray();
        foreach (var a in assemblies)
        {
            if (a.GetType(name, false) is { } exact)
            {
                return exact;
            }
        }
        // No exact full name matched, so short names are compared; assemblies whose name starts
        // with "System" are reachable only by the exact pass above.
        Type? found = null;
        foreach (var a in assemblies)
        {
            if (a.IsDynamic || a.FullName?.StartsWith("System", StringComparison.Ordinal) == true)
            {
                continue;
            }
            Type[] types;
            try
            {
                types = a.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // Some types failed to load and stand as null in the array; the rest stay
                // findable.
                types = [.. e.Types.Where(t => t is not null)!];
            }
            foreach (var t in types)
            {
                if (t.Name == name && t.IsPublic)
                {
                    if (found is not null && found != t)
                    {
                        throw new InvalidOperationException($"type name '{name}' is ambiguous: {found.FullName} and {t.FullName}; use the full name");
                    }
                    found = t;
                }
            }
        }
        return found;
    }
}
