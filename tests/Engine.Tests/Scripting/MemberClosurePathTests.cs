/*
 * Runs the same Lua snippets against a registered Counter and Mover with native closures requested
 * and then with them turned off, and expects identical text from both. Cases holds the snippets,
 * CasesOnBothPaths doubles them into theory rows, and Show turns each returned value into the text
 * compared. Further tests cover access to a destroyed object, whether the bridge really picks the
 * requested path, and two copies of the engine living in one process. Each test builds its own
 * LuaEnvironment, so no Lua state passes between rows.
 */
using System.Numerics;
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Scripting.Native;
using KnightLane.Engine.Tests.Scripting.Fixtures;

namespace KnightLane.Engine.Tests.Scripting;

/// <summary>
/// Members run through the bridge's C closures when they are built and through Lua wrappers when
/// they are not: both paths give the same results and the same errors, positions included.
/// </summary>
public sealed class MemberClosurePathTests
{
    /// <summary>
    /// Each script sees c (a Counter) and m (a Mover at 1, 2, 3), and its results are joined with
    /// tabs. A script runs twice in one environment, so it must give the same answer when c already
    /// carries the first round's changes. Error positions start with the chunk name "path"; the
    /// case with a newline inside its function therefore reports path:2.
    /// </summary>
    internal static readonly (string Script, string Expected)[] Cases =
    [
        ("c:SetCount(4); return c.Count", "4"),
        ("c.Count = 9; c.Label = 'x'; return c.Count .. c.Label", "9x"),
        ("return c:Add(1) + c:Add(1, 2)", "14"),
        ("return select('#', c:TryParse('12')), select(2, c:TryParse('12'))", "2\t12"),
        ("return c:Sum(1, 2, 3), c:Describe(1.5), c:Describe('s')", "6\tdouble\tstring"),
        ("return tostring(c), c == c:Self(), c.NoSuchMember", "Counter(0)\ttrue\tnil"),
        ("return (m.Position + m.Position).y, m.Position * 2 == m.Position + m.Position", "4.0\ttrue"),
        ("m.Rotation = m.Rotation; m.Cell = m.Cell; return m.Rotation.w", "1.0"),
        ("return pcall(c.SetCount, c, 'x')", "false\tbad argument #1 to 'SetCount' (number expected, got string)"),
        ("return pcall(function()\n c:SetCount('x') end)", "false\tpath:2: bad argument #1 to 'SetCount' (number expected, got string)"),
        ("return pcall(function() c.Count = 'many' end)", "false\tpath:1: bad value for 'Count' (number expected, got string)"),
        ("return pcall(function() c.Nothing = 1 end)", "false\tpath:1: 'KnightLane.Engine.Tests.Scripting.Fixtures.Counter' has no writable member 'Nothing'"),
        ("return pcall(function() c[1] = 1 end)", "false\tpath:1: 'KnightLane.Engine.Tests.Scripting.Fixtures.Counter' has no writable member '1'"),
        ("return pcall(function() return c.Broken end)", "false\tpath:1: Broken: broken getter"),
        ("return pcall(function() c:Fail('boom') end)", "false\tpath:1: Fail: boom"),
        ("return pcall(function() return m.Position + 'x' end)", "false\tpath:1: attempt to perform '+' on Vector3 and string"),
        ("return coroutine.wrap(function() return select(2, pcall(function() c:SetCount() end)) end)()", "path:1: bad argument #1 to 'SetCount' (number expected, got no value)"),
    ];

    /// <summary>
    /// Yields two rows for each case, one per value of nativeClosures, so a case added to Cases is
    /// checked on both paths without further work.
    /// </summary>
    public static TheoryData<string, string, bool> CasesOnBothPaths()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var (script, expected) in Cases)
        {
            data.Add(script, expected, true);
            data.Add(script, expected, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CasesOnBothPaths))]
    public void Both_paths_give_the_same_results_and_errors(string script, string expected, bool nativeClosures)
    {
        using var lua = new LuaEnvironment(null, nativeClosures);
        lua.Register("c", new Counter());
        lua.Register("m", new Mover { Position = new Vector3(1, 2, 3) });

        // Twice: the first run builds each member, the second takes the warm path.
        for (var round = 0; round < 2; round++)
        {
            // "path" names the chunk, and the positions in the expected errors depend on it.
            var results = lua.DoString(script, "path");
            Assert.Equal(expected, string.Join("\t", results.Select(Show)));
        }
    }

    /// <summary>
    /// The object is registered while alive, then destroyed and the scene ticked, so Lua still
    /// holds a reference to something gone. The error must name both the object and the member
    /// touched, for reads, writes, instance calls and static calls alike.
    /// </summary>
    [Theory]
    [InlineData("local n = held.Name", "Name", true)]
    [InlineData("local n = held.Name", "Name", false)]
    [InlineData("held.Name = 'x'", "Name", true)]
    [InlineData("held:SetActive(true)", "SetActive", true)]
    [InlineData("held:SetActive(true)", "SetActive", false)]
    [InlineData("held:Create('x')", "Create", true)] // a static method reached through the instance
    [InlineData("held:Create('x')", "Create", false)]
    public void A_destroyed_object_raises_its_error_on_both_paths(string source, string member, bool nativeClosures)
    {
        using var lua = new LuaEnvironment(null, nativeClosures);
        var scene = new KnightLane.Engine.Scene();
        var fault = scene.CreateObject("Fault");
        lua.Register("held", fault);
        scene.Destroy(fault);
        scene.Tick(1f / 30);

        var error = Assert.Throws<LuaScriptException>(() => lua.DoString("\n" + source, "gone"));
        Assert.Equal($"'Fault' was destroyed: {member}", error.LuaMessage);
        Assert.Equal(2, error.Line);
    }

    [Fact]
    public void The_native_closures_are_built_where_a_compiler_is()
    {
        var hasCompiler = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, "cc")));
        // Without Linux and a cc on the PATH the test returns early and counts as passed, not as
        // skipped.
        if (!OperatingSystem.IsLinux() || !hasCompiler)
        {
            return; // the build went on without them; the fallback is what the cases above check
        }

        using var lua = new LuaEnvironment(null, nativeClosures: true);
        Assert.NotNull(LuaShim.Instance);
        Assert.True(lua.Bridge.UsesNativeClosures);
        using var wrapped = new LuaEnvironment(null, nativeClosures: false);
        Assert.False(wrapped.Bridge.UsesNativeClosures);
    }

    [Fact]
    public void A_second_copy_of_the_engine_in_another_load_context_keeps_to_its_own_environments()
    {
        // Both copies share the one native library: the first to start owns its closures, the other uses Lua wrappers.
        using var first = new LuaEnvironment();
        first.Register("c", new Counter());
        // Loading the same assembly file into another context gives types with a separate identity
        // and separate statics. That is why the second environment is driven by reflection, and
        // why the cast goes to IDisposable, which both copies share.
        var context = new System.Runtime.Loader.AssemblyLoadContext("second engine", isCollectible: true);
        try
        {
            var engine = context.LoadFromAssemblyPath(typeof(LuaEnvironment).Assembly.Location);
            var type = engine.GetType(typeof(LuaEnvironment).FullName!)!;
            using var second = (IDisposable)Activator.CreateInstance(type)!;
            var run = type.GetMethod(nameof(LuaEnvironment.DoString))!;
            var script = "local v = Native.System.Numerics.Vector3(1, 2, 3) return v.y + (v * 2).z, select(2, pcall(function() v.w = 1 end))";

            // Reflection does not fill in optional arguments, so the third is passed explicitly as
            // null. The script's sum is 2 + 6 = 8.0.
            var results = (object?[])run.Invoke(second, [script, "second", null])!;

            Assert.Equal(new object?[] { 8.0, "second:1: 'System.Numerics.Vector3' has no writable member 'w'" }, results);
            // The first environment is used again only after the second has started and run, which
            // shows that the newcomer did not take over its closures.
            Assert.Equal(new object?[] { 5L }, first.DoString("c:SetCount(5) return c.Count", "first"));
        }
        finally
        {
            // The second environment is scoped to the try block, so it is disposed before the
            // context is unloaded.
            context.Unload();
        }
    }

    /// <summary>
    /// Keeps Lua's integers and floats apart in the text: a double always shows a decimal, so 4.0
    /// stays "4.0", while an integer 4 prints as "4". Invariant culture keeps the decimal point the
    /// same on each machine.
    /// </summary>
    internal static string Show(object? value) => value switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        double d => d.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };
}
