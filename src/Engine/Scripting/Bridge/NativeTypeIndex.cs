using System.Reflection;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// Public types of the loaded assemblies by full name ("System.Math", "XNetWork.Session", or a
/// bare name for the global namespace), and every namespace prefix. Extended when assemblies load.
/// </summary>
internal static class NativeTypeIndex
{
    private static readonly Lock Gate = new();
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

            return Refresh() && Types.TryGetValue(fullName, out type) ? type : null;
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
            foreach (var type in ExportedTypes(assembly))
            {
                if (type.IsNested || type.IsGenericTypeDefinition || type.FullName is null)
                {
                    continue;
                }

                Types.TryAdd(type.FullName, type);
                for (var ns = type.Namespace; !string.IsNullOrEmpty(ns); ns = ParentOf(ns))
                {
                    Namespaces.Add(ns);
                }
            }
        }

        _assemblyCount = assemblies.Length;
        return true;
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
