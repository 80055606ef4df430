using System.Text;
using Base;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Threading;
using Microsoft.Extensions.Logging;

namespace KnightLane.Game.Tests.Script;

/// <summary>A fresh scene over a temporary built-in store, with the log lines captured.</summary>
public sealed class ScriptScene : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kl-scripts").FullName;
    private readonly KnightLane.Tests.Shared.LogCapture log = new();

    public ScriptScene(params (string name, string text)[] modules)
    {
        foreach (var (name, text) in modules)
        {
            string path = Path.Combine(root, "warresource", name + ".lua.txt");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        Scene = new Scene(new MainThreadQueue());
        ContentStore.Current = new ContentStore(root);
        ScriptEnvironment.Shared.AdoptCurrentThread(); // the runner may move test classes between threads
        LuaBehaviour.lastGCTime = 0;
    }

    public Scene Scene { get; }

    /// <summary>Writes another file into the built-in store (a template, say) and opens the store again so that it is found.</summary>
    public void AddFile(string path, string text)
    {
        string full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        ContentStore.Current = new ContentStore(root);
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => log.Lines;

    public IEnumerable<string> Errors => log.Errors;

    public static TextAsset Script(string name, string source) => new(name, Encoding.UTF8.GetBytes(source));

    /// <summary>Adds an object with a script-bound component whose fields <paramref name="setup"/> fills before it wakes.</summary>
    public T Add<T>(string name, string source, Action<T>? setup = null) where T : Component, new()
    {
        var obj = new SceneObject(name);
        var c = new T();
        switch (c)
        {
            case LuaBehaviour lb:
                lb.luaScript = Script(name + ".lua", source);
                break;
            case InjectedScriptComponent ic:
                ic.luaScript = Script(name + ".lua", source);
                break;
        }
        setup?.Invoke(c);
        obj.AddComponent(c);
        Scene.Attach(obj);
        return c;
    }

    public void Frames(int count, float dt = 0.1f)
    {
        for (int i = 0; i < count; i++)
        {
            Scene.Tick(dt);
        }
    }

    public void Dispose()
    {
        Scene.Services.Lua?.AdoptCurrentThread(); // the runner may end a test on another thread
        GameBootstrap.Release(Scene);
        Directory.Delete(root, true);
        log.Dispose();
    }
}
