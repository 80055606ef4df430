/*
 * Loads small JSON templates whose injection lacks a usable name and checks the exception text.
 * The rows spread null, empty and absent names over two component types and four injection fields.
 */
using System.Text;
using Base;
using KnightLane.Engine.Serialization;

namespace KnightLane.Game.Tests.Script;

/// <summary>An injection without a name is bad scene data, refused where it stands instead of reaching the script's table.</summary>
public sealed class InjectionDataTests
{
    [Theory]
    [InlineData("LuaBehaviour", "injections", """{"name": null}""")]
    [InlineData("LuaBehaviour", "numberInjections", """{"name": "", "value": 1}""")]
    [InlineData("AnimaBehaviour", "objInjections", """{"value": null}""")]
    [InlineData("AnimaBehaviour", "intInjections", """{"name": null, "value": 2}""")]
    public void An_injection_without_a_name_is_refused_naming_its_place(string component, string field, string injection)
    {
        // The assembly is registered before loading so that the type name "Base." plus the
        // component can be resolved; otherwise the load could fail for another reason than the
        // name.
        TypeRegistry.AddAssembly(typeof(LuaBehaviour).Assembly);
        string json = $$"""{"name": "Unit", "components": [{"type": "Base.{{component}}", "{{field}}": [{{injection}}]}]}""";

        var e = Assert.Throws<SceneDataException>(() => SceneLoader.LoadTemplate(Encoding.UTF8.GetBytes(json), null, "unit.prefab"));

        // For the first row the place reads unit.prefab:Unit(LuaBehaviour).injections: file,
        // object, component and field.
        Assert.Contains($"unit.prefab:Unit({component}).{field}", e.Message, StringComparison.Ordinal);
        Assert.Contains("needs a \"name\"", e.Message, StringComparison.Ordinal);
    }
}
