using System.Diagnostics;
using System.Text;
using KnightLane.Engine.Content;
using KnightLane.Engine.Threading;
using Microsoft.Extensions.Logging;

namespace KnightLane.Game.Tests.Net.Components;

/// <summary>A fresh scene for the network components, with the log lines captured, and optionally a settings store.</summary>
public sealed class NetScene : IDisposable
{
    private readonly KnightLane.Tests.Shared.LogCapture log = new();

    public NetScene(KnightLane.Engine.Services.SettingsStore? settings = null)
    {
        Scene = new KnightLane.Engine.Scene(new MainThreadQueue());
        Scene.Services.Settings = settings;
    }

    public KnightLane.Engine.Scene Scene { get; }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => log.Lines;

    public List<string> Errors => [.. log.Errors];

    public static TextAsset Script(string name, string source) => new(name, Encoding.UTF8.GetBytes(source));

    /// <summary>Adds an object with a network component running <paramref name="source"/>.</summary>
    public T Add<T>(string name, string? source = null, KnightLane.Engine.Transform? parent = null) where T : KnightLane.Engine.Component, new()
    {
        var obj = new KnightLane.Engine.SceneObject(name);
        obj.Transform.SetParent(parent);
        var c = new T();
        switch (c)
        {
            case NetMsgBehaviour n:
                n.luaScript = source is null ? null : Script(name + ".lua", source);
                break;
            case ProtocolBehaviour p:
                p.luaScript = source is null ? null : Script(name + ".lua", source);
                break;
        }

        obj.AddComponent(c);
        if (parent is null)
        {
            Scene.Attach(obj);
        }

        return c;
    }

    public void Frames(int count, float dt = 1 / 30f)
    {
        for (int i = 0; i < count; i++)
        {
            Scene.Tick(dt);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false when it does not within ten seconds.</summary>
    public bool FramesUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                return false;
            }

            Scene.Tick(1 / 30f);
            Thread.Sleep(2); // frame pacing: this loop stands in for the game's frame loop
        }

        return true;
    }

    public void Dispose()
    {
        Scene.Services.Lua?.AdoptCurrentThread(); // an async test may end on another thread than it ran the scene on
        GameBootstrap.Release(Scene);
        log.Dispose();
    }
}
