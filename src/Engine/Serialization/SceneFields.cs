/*
 * Collects a type's scene-data fields by reflection and keeps them per type, so the cost is paid
 * on first use. Of returns the cached array itself, so callers must not change it; Find searches
 * that array.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace KnightLane.Engine.Serialization;

/// <summary>
/// Which fields of a type are scene data: public instance fields not marked [NonSerialized], and
/// non-public ones marked [SerializeField]. One list per type, shared by the loader and instantiate.
/// </summary>
public static class SceneFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
        {
            if (f.Name == name)
            {
                return f;
            }
        }
        // Aliases are tried only after every real name has failed, so an alias cannot hide a field
        // of that name.
        foreach (var f in Of(type))
        {
            foreach (var alias in f.GetCustomAttributes(typeof(SceneDataAliasAttribute), false))
            {
                if (((SceneDataAliasAttribute)alias).Name == name)
                {
                    return f;
                }
            }
        }
        return null;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var fields = new List<FieldInfo>();
        // Base types are walked one by one because GetFields does not return a base type's private
        // fields; derived fields therefore come first.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The '<' test drops backing fields of auto-properties.
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || f.Name.Contains('<'))
                {
                    continue;
                }
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)))
                {
                    fields.Add(f);
                }
            }
        }
        return [.. fields];
    }
}
