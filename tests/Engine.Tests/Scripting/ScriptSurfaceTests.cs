/*
 * Runs short Lua snippets against a live scene to check which engine types and members scripts can
 * reach. The constructor publishes a scene and an object created in it as Lua globals, and the
 * test runner builds a new instance for each case, so no snippet sees what another changed. One
 * theory matches the exact refusal text of each forbidden access; the two facts cover permitted
 * members and conversion to text.
 */
using KnightLane.Engine.Scripting;

namespace KnightLane.Engine.Tests.Scripting;

/// <summary>Scripts reach what is declared and nothing else: undeclared types and members are refused, read-only ones stay so.</summary>
public sealed class ScriptSurfaceTests : IDisposable
{
    private readonly LuaEnvironment _lua = new();
    private readonly KnightLane.Engine.Scene _scene = new();

    public ScriptSurfaceTests()
    {
        // The snippets find their targets by these two global names, so renaming one here breaks
        // each row that uses it.
        _lua.Register("scene", _scene);
        _lua.Register("object", _scene.CreateObject("Probe"));
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Each row pairs a snippet with its whole refusal text. The text names the type that holds the
    /// member, not the path the script took: scene.Input:SetKey is reported under InputState, and
    /// the inherited GetType under SceneObject.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        // our own helpers, public but not declared
        { "local x = Native.KnightLane.Engine.Services.SettingsStore", "Native: 'KnightLane.Engine.Services.SettingsStore' is not available to scripts" },
        { "local x = Native.KnightLane.Engine.Services.AppFolders", "Native: 'KnightLane.Engine.Services.AppFolders' is not available to scripts" },
        { "local x = Native.KnightLane.Engine.Content.ContentStore", "Native: 'KnightLane.Engine.Content.ContentStore' is not available to scripts" },
        { "local x = Native.KnightLane.Engine.Serialization.SceneLoader", "Native: 'KnightLane.Engine.Serialization.SceneLoader' is not available to scripts" },
        { "local x = Native.KnightLane.Engine.Net.HttpGet", "Native: 'KnightLane.Engine.Net.HttpGet' is not available to scripts" },
        { "local x = Native.KnightLane.Engine.Logging.LogFile", "Native: 'KnightLane.Engine.Logging.LogFile' is not available to scripts" },
        // undeclared members of declared types
        { "Native.KnightLane.Engine.Logging.Log.Write(4, 'x')", "Native: 'KnightLane.Engine.Logging.Log.Write' is not available to scripts" },
        { "local s = Native.KnightLane.Engine.Scene.Current", "Native: 'KnightLane.Engine.Scene.Current' is not available to scripts" },
        { "scene:Tick(0.1)", "Native: 'KnightLane.Engine.Scene.Tick' is not available to scripts" },
        { "scene:AddSystem(nil)", "Native: 'KnightLane.Engine.Scene.AddSystem' is not available to scripts" },
        { "local q = scene.Queue", "Native: 'KnightLane.Engine.Scene.Queue' is not available to scripts" },
        { "scene.Input:SetKey(1, true)", "Native: 'KnightLane.Engine.Input.InputState.SetKey' is not available to scripts" },
        { "local t = object:GetType()", "Native: 'KnightLane.Engine.SceneObject.GetType' is not available to scripts" },
        // declared read-only: the frame clock's settings, the screen size
        { "scene.Time.TimeScale = 0", "Native: 'KnightLane.Engine.GameTime.TimeScale' is read-only to scripts" },
        { "scene.Time.TargetFrameRate = 1", "Native: 'KnightLane.Engine.GameTime.TargetFrameRate' is read-only to scripts" },
        { "Native.KnightLane.Engine.Services.PlatformInfo.PlatformOverride = 'x'", "Native: 'KnightLane.Engine.Services.PlatformInfo.PlatformOverride' is not available to scripts" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Undeclared_types_and_members_are_refused_and_read_only_ones_cannot_be_set(string source, string refusal)
    {
        // The whole message is compared, so a change to the refusal wording has to be made in the
        // table as well.
        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString(source, "probe"));
        Assert.Equal(refusal, error.LuaMessage);
    }

    [Fact]
    public void Declared_members_of_the_same_types_work()
    {
        // Both literals form one chunk, and the space that ends the first keeps its last call
        // apart from return. Position is read back from the transform, so y = 2 shows that the
        // assignment arrived.
        var results = _lua.DoString(
            "object.Name = 'Renamed'; object:SetActive(false); local t = object.Transform; t.Position = Native.System.Numerics.Vector3(1, 2, 3) " +
            "return object.Name, object.ActiveSelf, t.Position.y, Native.System.Math.Max(2, 5)",
            "declared");
        // A vector component reaches C# as a double, while Max of two Lua integers comes back as a
        // long.
        Assert.Equal(new object?[] { "Renamed", false, 2.0, 5L }, results);
    }

    [Fact]
    public void A_text_conversion_shows_an_objects_type_not_what_it_keeps()
    {
        // The file name is a marker that would show up in the text if the conversion printed the
        // path the store was given.
        _lua.Register("store", new KnightLane.Engine.Services.SettingsStore(Path.Combine(Path.GetTempPath(), "never-written.json")));
        var texts = _lua.DoString("return tostring(store), tostring(object)", "text");
        Assert.StartsWith("KnightLane.Engine.Services.SettingsStore", (string)texts[0]!, StringComparison.Ordinal);
        Assert.DoesNotContain("never-written", (string)texts[0]!, StringComparison.Ordinal);
        // A scene object converts to its name, here the one given in the constructor.
        Assert.Equal("Probe", texts[1]);
    }
}
