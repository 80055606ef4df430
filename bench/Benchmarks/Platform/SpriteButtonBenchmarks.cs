/*
 * Measures what a click on a sprite button adds to two idle frames, with 10 or 300 colliders in
 * the scene. Setup builds a camera, an interface canvas, the button, the other colliders and a
 * panel whose script counts clicks, then parks the pointer at the screen's centre. Both benchmarks
 * tick twice, so their difference is the cost of the press and the release.
 */
using System.Numerics;
using System.Text;
using Base;
using BenchmarkDotNet.Attributes;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.Threading;
using KnightLane.Engine.UI;

namespace KnightLane.Benchmarks.Platform;

/// <summary>
/// Two frames, a press and a release, on a sprite button behind an interface canvas, among other
/// colliders that the pointer's ray has to test; the release calls the parent's script.
/// </summary>
[MemoryDiagnoser]
public class SpriteButtonBenchmarks
{
    private Scene scene = null!;

    [Params(10, 300)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(new MainThreadQueue());
        scene.AddSystem(new InterfaceSystem());
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();

        var canvas = scene.CreateObject("Canvas", isInterface: true);
        canvas.AddComponent<Canvas>();
        var corner = scene.CreateObject("corner", canvas.Transform, isInterface: true);
        corner.RectTransform!.Anchor = Vector2.Zero;
        corner.AddComponent<Image>();

        var panel = scene.CreateObject("panel");
        panel.AddComponent(new LuaBehaviour { luaScript = new TextAsset("panel.lua", Encoding.UTF8.GetBytes("n = 0 function onMouseClick(o) n = n + 1 end")) });

        // Starts at 1 because the button brings its own collider, which makes the total equal to
        // Colliders.
        for (int i = 1; i < Colliders; i++)
        {
            var other = scene.CreateObject("other" + i);
            // Lays the others out in rows of 20, from x 3 to 22, clear of the button at x 0: i =
            // 25 lands at x 8, y 1.
            other.Transform.Position = new Vector3(3 + i % 20, i / 20, 10);
            other.AddComponent<BoxCollider>();
        }
        var button = scene.CreateObject("button");
        button.Transform.Position = new Vector3(0, 0, 5);
        button.AddComponent<BoxCollider>();
        button.AddComponent<SpriteRenderer>();
        button.AddComponent<ButtonSprite>().parentObj = panel;
        scene.Input.MousePosition = scene.ScreenSize / 2;
        // Takes the first frame out of the measurement.
        scene.Tick(1f / 30);
    }

    /// <summary>The same two frames with the pointer left alone.</summary>
    [Benchmark(Baseline = true)]
    public void IdleFrames()
    {
        scene.Tick(1f / 30);
        scene.Tick(1f / 30);
    }

    [Benchmark]
    public void PressAndRelease()
    {
        scene.Input.SetMouseButton(0, true);
        scene.Tick(1f / 30);
        // Press and release each get a frame, and the call ends with the button up, so the next
        // one begins from the same state.
        scene.Input.SetMouseButton(0, false);
        scene.Tick(1f / 30);
    }
}
