/*
 * Uses reflection to list the public methods that a manager declares, then writes a Lua script
 * that calls each of them with several sets of bad or extreme arguments. Each call runs under
 * pcall and leaves a row in a results table, which the test reads back and matches by position
 * with its own list of labels. A row passes if the call succeeded or if its error text contains
 * the method's name. The scene must log no errors, either right after the calls or during the
 * frames that follow.
 */
using System.Reflection;
using System.Text;
using Base;
using KnightLane.Engine;
using KnightLane.Engine.Scripting;
using KnightLane.Game.Tests.Script;

namespace KnightLane.Game.Tests.Presentation;

/// <summary>
/// Every public operation of the script-facing managers, called from Lua with missing components, nils, wrong
/// types, no arguments and a destroyed object: each call either works or raises an error that pcall catches and
/// that names the operation, and the frame loop goes on without logging errors.
/// </summary>
public sealed class ScriptBadCallTests
{
    public static TheoryData<string> Managers => new() { nameof(ToolManager), nameof(AudioManager) };

    [Theory]
    [MemberData(nameof(Managers))]
    public void Bad_calls_from_a_script_raise_errors_naming_the_operation(string manager)
    {
        Type type = manager == nameof(ToolManager) ? typeof(ToolManager) : typeof(AudioManager);
        using var s = new ScriptScene();
        var holder = new SceneObject("managers");
        holder.AddComponent<ToolManager>();
        holder.AddComponent<AudioManager>();
        s.Scene.Attach(holder);
        // An object with every component the operations look for, for calls with extreme numbers.
        var full = s.Scene.CreateObject("full", isInterface: true);
        full.AddComponent<KnightLane.Engine.Rendering.Camera>();
        full.AddComponent<KnightLane.Engine.UI.Canvas>();
        full.AddComponent<KnightLane.Engine.Rendering.TextMesh>();
        full.AddComponent<KnightLane.Engine.Rendering.Skybox>();
        full.AddComponent<KnightLane.Engine.UI.Slider>();
        full.AddComponent<CustomImage>();
        full.AddComponent<KnightLane.Engine.UI.Text>();
        var gone = s.Scene.CreateObject("gone");
        s.Scene.Destroy(gone);
        s.Frames(1);

        // Grows in step with the probe lines of the script: one label for one probe, in the same
        // order. The results are later read by index, so a probe added without a label would shift
        // the names in the report.
        var calls = new List<string>();
        var lua = new StringBuilder();
        lua.AppendLine($"local M = Native.{manager}.Instance");
        // Has no components added and is not put into the scene. It is a local of the chunk, which
        // the probes inside probeAll still reach as a captured variable.
        lua.AppendLine("local bare = Native.KnightLane.Engine.SceneObject(\"bare\")");
        lua.AppendLine("results = {}");
        // A destroyed object reaches scripts as nil and raises on its members; its transform, taken
        // before, stays an object of its own.
        lua.AppendLine("function probeAll(gone, full, goneTransform)");
        // Stores a row whether or not the call raised. On success err holds the call's first
        // result as text, so it means something only when ok is false.
        lua.AppendLine("local function probe(name, f) local ok, err = pcall(f); results[#results + 1] = { name = name, ok = ok, err = tostring(err) } end");
        // DeclaredOnly leaves out what the manager inherits, and the special-name filter drops
        // property accessors, so only its own ordinary methods are called.
        foreach (MethodInfo method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Where(m => !m.IsSpecialName))
        {
            ParameterInfo[] ps = method.GetParameters();
            foreach (var (label, arg) in ArgumentSets)
            {
                string args = string.Join(", ", ps.Select(p => arg(p.ParameterType)));
                calls.Add($"{method.Name} {label}");
                lua.AppendLine($"probe(\"{method.Name}\", function() return M:{method.Name}({args}) end)");
            }

            calls.Add($"{method.Name} no arguments");
            lua.AppendLine($"probe(\"{method.Name}\", function() return M:{method.Name}() end)");
            calls.Add($"{method.Name} called without self");
            // The dot in place of the colon makes the number 1 arrive where the manager itself is
            // expected.
            lua.AppendLine($"probe(\"{method.Name}\", function() return M.{method.Name}(1) end)");
        }

        lua.AppendLine("end");
        var script = s.Add<LuaBehaviour>("prober", lua.ToString());
        // Loading the script only defines probeAll. It is called from here so that the scene
        // objects, among them the transform of the destroyed one, can be passed in as arguments.
        var env = script.scriptEnv!;
        ((LuaFunction)env["probeAll"]!).Call(gone, full, gone.Transform);
        Assert.Empty(s.Errors);
        var table = (LuaTable)env["results"]!;
        Assert.Equal(calls.Count, table.Length);
        var failures = new List<string>();
        for (int i = 0; i < calls.Count; i++)
        {
            // Lua counts rows from 1, so the label at index i belongs to row i + 1.
            var row = (LuaTable)table[i + 1]!;
            string name = (string)row["name"]!;
            if (!(bool)row["ok"]! && !((string)row["err"]!).Contains(name, StringComparison.Ordinal))
            {
                failures.Add($"{calls[i]}: {row["err"]}");
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
        s.Frames(30); // tweens, fades and thrown items the calls may have started
        Assert.Empty(s.Errors);
    }

    /// <summary>
    /// Each entry turns a parameter type into Lua source for one argument. The text abc is used as
    /// a wrong number because Lua converts numeric strings by itself. In the three number sets the
    /// other parameters get usable values and the full object, so that a call can get past its
    /// component lookup and reach the number; 0/0 is NaN.
    /// </summary>
    private static readonly (string Label, Func<Type, string> Arg)[] ArgumentSets =
    [
        ("missing components", t => Proper(t, "bare")),
        ("nils", _ => "nil"),
        ("wrong types", t => t == typeof(string) ? "{}" : IsNumber(t) ? "\"abc\"" : "5"),
        ("destroyed object", t => Proper(t, "gone")),
        ("extreme numbers", t => IsNumber(t) ? "0/0" : Proper(t, "full")),
        ("infinite numbers", t => IsNumber(t) ? "-math.huge" : Proper(t, "full")),
        ("negative numbers", t => IsNumber(t) ? "-1" : Proper(t, "full")),
    ];

    private static bool IsNumber(Type t) => t == typeof(float) || t == typeof(int) || t == typeof(double) || t == typeof(long);

    /// <summary>
    /// Gives a plausible argument for the type, where obj is the name of a Lua variable. A string,
    /// a Transform and an int with gone become "x", goneTransform and 1. Writing gone.Transform
    /// would index nil while the arguments are evaluated, and that error would not name the
    /// operation.
    /// </summary>
    private static string Proper(Type t, string obj) =>
        t == typeof(string) ? "\"x\""
        : IsNumber(t) ? "1"
        : t == typeof(bool) ? "true"
        : t == typeof(System.Numerics.Vector3) ? "Native.System.Numerics.Vector3(1, 2, 3)"
        : t == typeof(System.Numerics.Vector2) ? "Native.System.Numerics.Vector2(1, 2)"
        : t == typeof(Transform) ? (obj == "gone" ? "goneTransform" : obj + ".Transform")
        : obj;
}
