using System.Numerics;
using BrelGameEngine.Drawing;
using KnightLane.Engine;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;

namespace KnightLane.Game.Tests.Presentation;

/// <summary>The joystick's sector rule and its plane projection against a separate model, over generated offsets.</summary>
public sealed class JoystickReferenceTests
{
    /// <summary>
    /// Model of the sector rule: both offsets scaled by 1000 in single precision and truncated, the angle clockwise
    /// from up in degrees, and the sector found by rounding to the nearest multiple of 45 degrees (ties upward).
    /// </summary>
    private static Directions Model(float ox, float oy)
    {
        int x = (int)(ox * 1000f), y = (int)(oy * 1000f);
        double a = Math.Atan2(x, y) * 180.0 / 3.141592653589793;
        int sector = (int)Math.Floor((Math.Abs(a) + 22.5) / 45.0); // 0 up .. 4 down
        return (Directions)(a > 0 ? sector : (8 - sector) % 8);
    }

    [Fact]
    public void Sector_rule_matches_the_model_over_generated_offsets()
    {
        var random = new Random(11);
        var mismatches = new List<string>();
        for (int i = 0; i < 20000; i++)
        {
            // Magnitudes from below the truncation step to far beyond a knob's reach, both signs.
            float Draw() => (float)((random.NextDouble() * 2 - 1) * Math.Pow(10, random.Next(-5, 5)));
            float ox = Draw(), oy = Draw();
            if (random.Next(8) == 0)
            {
                ox = random.Next(-3, 4) * 0.0005f; // near the truncation to 0 and ±1
            }

            Directions expected = Model(ox, oy), actual = UIJoystick.DirectionOf(ox, oy);
            if (expected != actual)
            {
                mismatches.Add($"({ox:R}, {oy:R}): model {expected}, joystick {actual}");
            }
        }

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches.Take(20)));
    }

    [Fact]
    public void Dragging_over_generated_pointer_positions_steers_as_the_model_says()
    {
        var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
        scene.AddSystem(new InterfaceSystem());
        var canvas = scene.CreateObject("Canvas", isInterface: true);
        canvas.AddComponent<Canvas>();
        var pad = new SceneObject("Joystick", isInterface: true);
        pad.Transform.SetParent(canvas.Transform, false);
        pad.RectTransform!.Anchor = Vector2.Zero;
        pad.RectTransform.AnchoredPosition = new Vector2(300, 300);
        pad.RectTransform.SizeDelta = new Vector2(200, 200);
        pad.AddComponent<Image>();
        var knob = new SceneObject("Knob", isInterface: true);
        knob.Transform.SetParent(pad.Transform, false);
        knob.RectTransform!.AnchoredPosition = new Vector2(-7, 5);
        knob.AddComponent<Image>().raycastTarget = false;
        var joystick = new UIJoystick { _draggingIcon = knob };
        pad.AddComponent(joystick);
        scene.Attach(pad);
        var rest = new Vector2(293, 305);

        var random = new Random(62);
        Pointer(scene, rest, true);
        Directions last = Directions.DR_ERROR;
        var mismatches = new List<string>();
        for (int i = 0; i < 400; i++)
        {
            // Mostly inside the pad, sometimes back on the rest point (the direction is kept) or far outside it.
            Vector2 offset = random.Next(10) switch
            {
                0 => Vector2.Zero,
                1 => new Vector2(random.Next(-600, 600), random.Next(-280, 400)),
                _ => new Vector2(random.Next(-99, 100), random.Next(-99, 100)),
            };
            Pointer(scene, rest + offset, true);
            Directions expected = offset == Vector2.Zero ? last : Model(offset.X, offset.Y);
            if (joystick.dir != expected || knob.RectTransform.AnchoredPosition != new Vector2(-7, 5) + offset)
            {
                mismatches.Add($"step {i} offset {offset}: model {expected}, joystick {joystick.dir} at {knob.RectTransform.AnchoredPosition}");
            }

            last = expected;
        }

        Pointer(scene, rest + new Vector2(40, 40), false);
        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches.Take(20)));
        Assert.Equal(Directions.DR_ERROR, joystick.dir);
        Assert.Equal(new Vector2(-7, 5), knob.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// Through a perspective camera the projected point lies on the camera's ray and in the rectangle's plane; a ray
    /// parallel to the plane, or meeting it behind the camera, is no projection.
    /// </summary>
    [Fact]
    public void Plane_projection_lands_on_the_ray_and_in_the_plane_or_fails_as_the_model_says()
    {
        var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
        var cam = scene.CreateObject("Camera");
        var camera = cam.AddComponent<Camera>();
        var plane = scene.CreateObject("Plane", isInterface: true).RectTransform!;
        var random = new Random(3);
        var mismatches = new List<string>();
        for (int i = 0; i < 2000; i++)
        {
            cam.Transform.Position = new Vector3(random.Next(-50, 50), random.Next(-50, 50), random.Next(-50, 50));
            cam.Transform.EulerAngles = new Vector3(random.Next(-89, 90), random.Next(0, 360), 0);
            plane.Position = new Vector3(random.Next(-50, 50), random.Next(-50, 50), random.Next(-50, 50));
            plane.EulerAngles = random.Next(6) == 0
                ? cam.Transform.EulerAngles + new Vector3(0, 90, 0) // edge-on to the camera's forward
                : new Vector3(random.Next(0, 360), random.Next(0, 360), 0);
            var screen = new Vector2(random.Next(0, (int)scene.ScreenSize.X), random.Next(0, (int)scene.ScreenSize.Y));

            Ray ray = camera.ScreenPointToRay(screen);
            Vector3 n = plane.Forward;
            double along = Vector3.Dot(ray.Direction, n);
            double t = Math.Abs(along) < 1e-6 ? double.NaN : Vector3.Dot(plane.Position - ray.Origin, n) / along;
            bool expectHit = !double.IsNaN(t) && t >= 0;

            bool hit = plane.ScreenPointToWorldPoint(screen, camera, out Vector3 world);
            if (hit != expectHit)
            {
                mismatches.Add($"case {i}: model hit {expectHit} (t {t}), projection {hit}");
                continue;
            }

            if (hit)
            {
                float scale = 1 + (float)t;
                float offPlane = MathF.Abs(Vector3.Dot(world - plane.Position, n));
                float offRay = Vector3.Cross(world - ray.Origin, ray.Direction).Length();
                if (offPlane > 1e-3f * scale || offRay > 1e-3f * scale)
                {
                    mismatches.Add($"case {i}: {world} is {offPlane} off the plane and {offRay} off the ray");
                }
            }
        }

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches.Take(20)));
    }

    private static void Pointer(Scene scene, Vector2 at, bool held)
    {
        scene.Input.MousePosition = at;
        scene.Input.SetMouseButton(0, held);
        scene.Tick(0.02f);
    }
}
