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
        // Zoomed in, the camera follows the unit wherever it stands (at the overview the lane hardly pans).
        scene.Input.ScrollDelta = 4;
        Run(1);
        scene.Input.ScrollDelta = 0;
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

    [Fact]
    public void Restarting_the_battle_puts_an_orbited_camera_back_at_the_overview()
    {
        var (home, turn) = (Camera.Position, Camera.Rotation);
        Drag(1, new Vector2(640, 400), new Vector2(720, 470)); // orbit
        Assert.NotEqual(turn, Camera.Rotation);

        Press(Key.Escape); // the battle's menu
        Press(Key.R); // restart: the same seed again

        Assert.Equal(home, Camera.Position);
        Assert.True(Quaternion.Dot(turn, Camera.Rotation) > 0.99999f);
    }

    /// <summary>
    /// Resized from 1280 × 720, the overview fits the new window: both bases whole inside the world's band and clear of
    /// the panels over it (the hand, the joystick, the speed button, the opponent's energy), the lane from base to base
    /// across most of the window when it is wide, up most of the room above the hand when it is tall.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(960, 540, false)]
    [InlineData(1600, 900, false)]
    [InlineData(800, 600, false)]
    [InlineData(720, 1000, true)]
    public void The_overview_fits_both_bases_into_the_resized_window(int width, int height, bool alongTheLane)
    {
        scene.ScreenSize = new Vector2(width, height);
        Run(3);
        var camera = KnightLane.Engine.Rendering.Camera.Main!;
        var screen = scene.ScreenSize;
        var panels = new[] { "Canvas/Hand", "Canvas/Energy", "JoystickCanvas/Joystick", "Canvas/Speed", "Canvas/EnemyEnergy" }
            .Select(path => scene.Find(path)!.RectTransform!.GetScreenRect(screen)).ToList();
        var spans = new List<(float Left, float Right, float Low, float High)>();
        foreach (string name in new[] { "Goal1", "Goal2" })
        {
            var t = scene.Find(name)!.Transform;
            var half = t.LossyScale / 2;
            var corners = new List<Vector3>();
            foreach (float dx in new[] { -half.X, half.X })
            {
                foreach (float dz in new[] { -half.Z, half.Z })
                {
                    corners.Add(camera.WorldToScreenPoint(t.Position + new Vector3(dx, -half.Y, dz)));
                    corners.Add(camera.WorldToScreenPoint(t.Position + new Vector3(dx, half.Y + 0.8f, dz))); // with its life bar
                }
            }
            foreach (var p in corners)
            {
                Assert.InRange(p.X, 0, screen.X);
                Assert.InRange(p.Y, camera.InsetBottom, screen.Y - camera.InsetTop);
                Assert.DoesNotContain(panels, r => p.X > r.Min.X && p.X < r.Min.X + r.Size.X && p.Y > r.Min.Y && p.Y < r.Min.Y + r.Size.Y);
            }
            spans.Add((corners.Min(p => p.X), corners.Max(p => p.X), corners.Min(p => p.Y), corners.Max(p => p.Y)));
        }
        float floor = panels.Take(2).Max(r => r.Min.Y + r.Size.Y); // the top of the hand and its energy bar
        float band = screen.Y - camera.InsetTop - floor;
        float reach = alongTheLane ? (Math.Max(spans[0].High, spans[1].High) - Math.Min(spans[0].Low, spans[1].Low)) / band
            : (Math.Max(spans[0].Right, spans[1].Right) - Math.Min(spans[0].Left, spans[1].Left)) / screen.X;
        Assert.True(reach > (alongTheLane ? 0.7f : 0.9f), $"the bases reach over {reach:P0} of the window");
        Assert.Equal(alongTheLane ? 90f : 0f, Camera.EulerAngles.Y, 1);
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
