/*
 * Compares NativeTypeIndex with what reflection reports for the assemblies loaded in the test
 * process. The first test builds the expected map from exported types and looks up each name and
 * namespace in the index. The two theories then pin the edges: names that must give null, and
 * which dotted prefixes count as namespaces.
 */
using KnightLane.Engine.Scripting.Bridge;

namespace KnightLane.Engine.Tests.Scripting;

public sealed class NativeTypeIndexTests
{
    [Fact]
    public void Every_public_top_level_type_is_found_by_its_full_name_and_its_namespaces_are_namespaces()
    {
        // The index reads names from metadata and loads a type only when named; what it finds must be what the
        // loaded assemblies export, the type of the first assembly in load order where two export one name.
        var expected = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic))
        {
            Type[] exported;
            try
            {
                exported = assembly.GetExportedTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException e)
            {
                // When some types fail to load, the exception's array holds null in their places;
                // OfType drops those and the loadable public types are still checked.
                exported = [.. e.Types.OfType<Type>().Where(t => t.IsPublic)];
            }

            foreach (var type in exported.Where(t => !t.IsNested && !t.IsGenericTypeDefinition && t.FullName is not null))
            {
                // TryAdd keeps the first type seen under a name, matching the load-order rule.
                expected.TryAdd(type.FullName!, type);
            }
        }

        // Guards against an empty or tiny map, with which the checks below would pass without
        // proving anything.
        Assert.True(expected.Count > 1000);
        // Take(5) keeps a failure message short when many names are wrong.
        var wrong = expected.Where(p => NativeTypeIndex.FindType(p.Key) != p.Value).Select(p => p.Key).Take(5).ToList();
        Assert.Empty(wrong);
        var namespaces = expected.Values.Select(t => t.Namespace).OfType<string>().Distinct();
        Assert.Empty(namespaces.Where(ns => !NativeTypeIndex.IsNamespace(ns)).Take(5));
    }

    [Theory]
    [InlineData("System.Collections.Generic.List`1")] // a generic definition
    [InlineData("System.Environment+SpecialFolder")] // nested
    [InlineData("KnightLane.Engine.Scripting.Bridge.NativeTypeIndex")] // internal
    [InlineData("System.Math.Max")]
    [InlineData("System.NoSuchType")]
    public void Names_that_are_not_public_top_level_types_are_not_found(string name) =>
        Assert.Null(NativeTypeIndex.FindType(name));

    /// <summary>
    /// Prefixes count by whole dotted segments, so "Syst" fails although "System" begins with it,
    /// and "System.Math" fails because it names a type.
    /// </summary>
    [Theory]
    [InlineData("System", true)]
    [InlineData("System.Collections", true)]
    [InlineData("KnightLane.Engine", true)]
    [InlineData("System.Math", false)]
    [InlineData("Syst", false)]
    public void Namespaces_are_every_prefix_of_a_public_type_namespace(string name, bool expected) =>
        Assert.Equal(expected, NativeTypeIndex.IsNamespace(name));
}
