using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Serialization;

namespace KnightLane.Fuzz;

/// <summary>
/// The content a fuzzed scene may name: template "fuzz/a" is the input itself and "fuzz/b" a template whose child
/// is a copy of "fuzz/a", so an input can name itself directly or through another template.
/// </summary>
internal sealed class SelfContent(byte[] input) : IContentSource
{
    private static readonly byte[] Other = """{"name": "b", "children": [{"template": "fuzz/a"}]}"""u8.ToArray();

    public object? Load(string name, Type type) => type != typeof(SceneObject) ? null : name switch
    {
        "fuzz/a" => SceneLoader.LoadTemplate(input, this, name),
        "fuzz/b" => SceneLoader.LoadTemplate(Other, this, name),
        _ => null,
    };
}
