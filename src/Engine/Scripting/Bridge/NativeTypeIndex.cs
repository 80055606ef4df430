using System.Reflection;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// Public types of the loaded assemblies by full name ("System.Math", "XNetWork.Session", or a
/// bare name for the global namespace), and every namespace prefix. Rebuilt when assemblies load.
/// </summary>
internal static class NativeTypeIndex
{
    private static readonly Lock Gate = new();
    private static Dictionary<string, Type> _types = [];
    private static HashSet<string> _namespaces = [];
    private static int _assemblyCount = -1;

    public static Type? FindType(string fullName)
    {
        lock (Gate)
        {
            if (_types.TryGetValue(fullName, out var type))
            {
                return type;
            }

            return Refresh() && _types.TryGetValue(fullName, out type) ? type : null;
        }
    }

    public static bool IsNamespace(string name)
    {
        lock (Gate)
        {
            return _namespaces.Contains(name) || (Refresh() && _namespaces.Contains(name));
        }
    }

    /// <summary>Re-reads the assemblies when more have loaded since the last look.</summary>
    private static bool Refresh()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length == _assemblyCount)
        {
            return false;
        }

        var types = new Dictionary<string, Type>(StringComparer.Ordinal);
        var namespaces = new HashSet<string>(StringComparer.Ordinal);
        foreach (var assembly in assemblies.Where(a => !a.IsDynamic))
        {
            foreach (var type in ExportedTypes(assembly))
            {
                if (type.IsNested || type.IsGenericTypeDefinition || type.FullName is null)
                {
                    continue;
                }

                types.TryAdd(type.FullName, type);
                for (var ns = type.Namespace; !string.IsNullOrEmpty(ns); ns = ParentOf(ns))
                {
                    namespaces.Add(ns);
                }
            }
        }

        _types = types;
        _namespaces = namespaces;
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
