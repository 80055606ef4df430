/*
 * Checks the generated script reference against ScriptSurface, the list of types and members
 * declared for scripts. WriteTo produces a markdown file and a Lua annotation file in a temporary
 * folder; the first is searched for each declared type and member, and the second must compile as
 * Lua.
 */
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Scripting.Surface;

namespace KnightLane.Game.Tests.Script;

/// <summary>The reference for content authors is written from the declared surface, whole and readable.</summary>
public sealed class ScriptReferenceTests
{
    /// <summary>
    /// The surface is declared by GameScriptSurface's static constructor; without this call the
    /// list could still be empty when a test reads it. Repeated calls run it once per process.
    /// </summary>
    public ScriptReferenceTests() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(GameScriptSurface).TypeHandle);

    [Fact]
    public void Every_declared_type_and_member_has_a_summary()
    {
        Assert.Empty(ScriptReference.MissingSummaries());
    }

    [Fact]
    public void The_reference_names_every_declared_member_and_the_annotations_are_lua()
    {
        var folder = Path.Combine(Path.GetTempPath(), "knightlane-api-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = ScriptReference.WriteTo(folder);
            var markdown = File.ReadAllText(files[0]);
            var annotations = File.ReadAllText(files[1]);
            // Guards the loop below, which would pass without checking anything on an empty list.
            Assert.Contains(ScriptSurface.Types, t => t.Type == typeof(GameManager));
            foreach (var type in ScriptSurface.Types)
            {
                // Headings show a nested type with a dot in place of the plus sign and a generic
                // type without its arity suffix, so the name is adapted first.
                Assert.Contains("## " + type.Type.FullName!.Replace('+', '.').Split('`')[0], markdown, StringComparison.Ordinal);
                foreach (var member in type.Members.Values)
                {
                    Assert.Contains($"| `{member.Name}` |", markdown, StringComparison.Ordinal);
                }
            }

            Assert.Contains("function Native.GameManager:AddEntity(", annotations, StringComparison.Ordinal);
            Assert.Contains("---@class Fighter : BaseGameObject", annotations, StringComparison.Ordinal);
            using var lua = new LuaEnvironment();
            lua.Globals["source"] = annotations;
            // load compiles the text without running it and returns nil plus a message on a syntax
            // error, so a failure shows that message in place of true.
            Assert.Equal(new object?[] { true }, lua.DoString("local f, e = load(source, 'api', 't', {}) return f ~= nil or e", "compile"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
