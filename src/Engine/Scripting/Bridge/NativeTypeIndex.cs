using System.Reflection;
using System.Reflection.Metadata;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// Public types of the loaded assemblies by full name ("System.Math", "XNetWork.Session", or a
/// bare name for the global namespace), and every namespace prefix. Extended when assemblies load.
/// </summary>
/// <remarks>
/// The names come from each assembly's metadata, and a type is loaded only when a script first names it:
/// loading every public type of the hundred assemblies a run has loaded cost start-up about 30 ms.
/// </remarks>
internal static class NativeTypeIndex
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Assembly> Owners = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> Types = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Namespaces = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Read = [];
    private static int _assemblyCount = -1;

    public static Type? FindType(string fullName)
    {
        lock (Gate)
        {
            if (Types.TryGetValue(fullName, out var type))
            {
                return type;
            }

            if (!Owners.TryGetValue(fullName, out var owner) && !(Refresh() && Owners.TryGetValue(fullName, out owner)))
            {
                return null;
            }

            type = Load(owner, fullName);
            if (type is not null)
            {
                Types.Add(fullName, type);
            }

            return type;
        }
    }

    public static bool IsNamespace(string name)
    {
        lock (Gate)
        {
            return Namespaces.Contains(name) || (Refresh() && Namespaces.Contains(name));
        }
    }

    /// <summary>Reads the assemblies loaded since the last look (start-up loads dozens while scripts first look names up).</summary>
    private static bool Refresh()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length == _assemblyCount)
        {
            return false;
        }

        // Assemblies come in load order, so a name two of them export keeps the type of the one read first.
        foreach (var assembly in assemblies.Where(a => !a.IsDynamic && Read.Add(a)))
        {
            if (!ReadNames(assembly))
            {
                ReadTypes(assembly);
            }
        }

        _assemblyCount = assemblies.Length;
        return true;
    }

    /// <summary>The public top-level types that are not generic definitions, from the metadata alone; false when it cannot be read.</summary>
    private static unsafe bool ReadNames(Assembly assembly)
    {
        if (!assembly.TryGetRawMetadata(out var blob, out var length))
        {
            return false;
        }

        var reader = new MetadataReader(blob, length);
        foreach (var handle in reader.TypeDefinitions)
        {
            var definition = reader.GetTypeDefinition(handle);
            if ((definition.Attributes & TypeAttributes.VisibilityMask) != TypeAttributes.Public || definition.GetGenericParameters().Count > 0)
            {
                continue;
            }

            var ns = reader.GetString(definition.Namespace);
            var name = reader.GetString(definition.Name);
            Add(ns.Length == 0 ? name : ns + "." + name, ns, assembly);
        }

        return true;
    }

    private static void ReadTypes(Assembly assembly)
    {
        foreach (var type in ExportedTypes(assembly))
        {
            if (!type.IsNested && !type.IsGenericTypeDefinition && type.FullName is not null)
            {
                Add(type.FullName, type.Namespace, assembly);
            }
        }
    }

    private static void Add(string fullName, string? ns, Assembly owner)
    {
        Owners.TryAdd(fullName, owner);
        for (; !string.IsNullOrEmpty(ns); ns = ParentOf(ns))
        {
            Namespaces.Add(ns);
        }
    }

    private static Type? Load(Assembly owner, string fullName)
    {
        try
        {
            return owner.GetType(fullName, throwOnError: false) is { IsPublic: true } type ? type : null;
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            // A type whose dependencies are missing cannot be used anyway.
            return null;
        }
    }

    private static Type[] ExportedTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetExportedTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types whose dependencies are missing cannot be used anyway; the rest still can.
            return [.. e.Types.OfType<Type>().Where(t => t.IsPublic)];
        }
    }

    private static string? ParentOf(string ns)
    {
        var dot = ns.LastIndexOf('.');
        return dot < 0 ? null : ns[..dot];
    }
}
