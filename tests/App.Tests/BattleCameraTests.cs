using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Input;
using KnightLane.Engine.Rendering;

namespace KnightLane.App.Tests;

/// <summary>The battle camera's hands: pan, orbit and zoom leave the overview, Home brings it back at once, letting a followed unit go eases back.</summary>
public sealed class BattleCameraTests : IDisposable
{
    private const float Step = 1f / 30f;
    private readonly string data = Directory.CreateTempSubdirectory("kl-battle-camera").FullName;
    private readonly Scene scene;

    public BattleCameraTests()
    {
        scene = GameBootstrap.CreateScene(Path.Combine(AppContext.BaseDirectory, "Content"), data);
        scene.ScreenSize = new Vector2(1280, 720);
        scene.Random.Seed(5);
        GameBootstrap.LoadScene(scene, "battle");
        Run(3);
    }

    public void Dispose()
    {
        scene.Services.Lua?.AdoptCurrentThread();
        GameBootstrap.Release(scene);
        Directory.Delete(data, true);
    }

    private Transform Camera => KnightLane.Engine.Rendering.Camera.Main!.Transform;

    [Fact]
    public void Pan_orbit_and_zoom_leave_the_overview_and_Home_returns_to_it()
    {
        var (home, turn) = (Camera.Position, Camera.Rotation);
        Drag(0, new Vector2(700, 400), new Vector2(500, 400)); // pan
        Assert.NotEqual(home.X, Camera.Position.X, 2);
        Drag(1, new Vector2(640, 400), new Vector2(700, 460)); // orbit
        Assert.NotEqual(turn, Camera.Rotation);
        scene.Input.ScrollDelta = 3;
        Run(1);

        Press(Key.Home);

        Assert.Equal(home, Camera.Position);
        Assert.True(Quaternion.Dot(turn, Camera.Rotation) > 0.99999f);
    }

    [Fact]
    public void A_followed_unit_let_go_eases_the_camera_back_to_the_overview()
    {
        var home = Camera.Position;
        while (scene.Time.Time < 8)
        {
            Run(1);
        }
        Assert.True(KnightClick.SelectOne(scene));
        Run(60); // the camera follows it
        GameManager.Instance!.UnSelect();
        Run(2);
        float gone = Vector3.Distance(home, Camera.Position);
        Run(8);
        float nearer = Vector3.Distance(home, Camera.Position);
        Run(120);

        Assert.True(gone > 0.5f, $"the camera followed the unit ({gone:F2} from the overview)");
        Assert.InRange(nearer, 0.01f, gone); // on its way, not a jump
        Assert.Equal(home, Camera.Position);
    }

    private void Drag(int button, Vector2 from, Vector2 to)
    {
        scene.Input.MousePosition = from;
        scene.Input.SetMouseButton(button, true);
        Run(1);
        for (int i = 1; i <= 5; i++)
        {
            scene.Input.MousePosition = Vector2.Lerp(from, to, i / 5f);
            Run(1);
        }
        scene.Input.SetMouseButton(button, false);
        Run(1);
    }

    private void Press(Key key)
    {
        scene.Input.SetKey(key, true);
        Run(1);
        scene.Input.SetKey(key, false);
        Run(1);
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Tick(Step);
        }
    }
}
