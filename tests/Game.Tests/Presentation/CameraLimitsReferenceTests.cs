/*
 * Replays seeded random camera cases through the real controller and through plain vector
 * arithmetic kept here, and compares where each ends up. ForwardOf, RightOf and Turn supply the
 * model's directions and rotations, so a rotation error in the engine cannot hide in the expected
 * values. Drags are driven through the input state and scene ticks, while SetPosX, zoom,
 * CheckAngle and orbit are called directly. Each test gathers its mismatches and asserts only at
 * the end, so one run shows up to ten failing cases with their inputs.
 */
using System.Numerics;
using KnightLane.Engine;

namespace KnightLane.Game.Tests.Presentation;

/// <summary>
/// The camera controller's limits against a separate vector model over generated cases: the drag pan refused at
/// the markers, the eased SetPosX, the zoom height band, the orbit's pitch band and CheckAngle. Angles follow the
/// engine's convention: yaw turns forward from +z toward +x, a positive pitch looks down.
/// </summary>
public sealed class CameraLimitsReferenceTests
{
    private static readonly Vector3 Vertical = new(0, 1, 0);

    /// <summary>
    /// Unit view direction from angles in degrees. Pitch 90 gives (0, -1, 0), straight down; pitch
    /// 0 with yaw 90 gives (1, 0, 0).
    /// </summary>
    private static Vector3 ForwardOf(float pitch, float yaw)
    {
        double p = pitch * Math.PI / 180, y = yaw * Math.PI / 180;
        return new Vector3((float)(Math.Sin(y) * Math.Cos(p)), (float)-Math.Sin(p), (float)(Math.Cos(y) * Math.Cos(p)));
    }

    /// <summary>
    /// Pitch is left out because the right vector stays horizontal without roll. Yaw 0 gives +x and
    /// yaw 90 gives -z.
    /// </summary>
    private static Vector3 RightOf(float yaw)
    {
        double y = yaw * Math.PI / 180;
        return new Vector3((float)Math.Cos(y), 0, (float)-Math.Sin(y));
    }

    /// <summary>Right-handed turn of <paramref name="v"/> about the unit axis by the degrees (Rodrigues).</summary>
    private static Vector3 Turn(Vector3 v, Vector3 axis, double degrees)
    {
        // The sign matches the yaw convention: +z turned 90 degrees about +y becomes +x. About the
        // camera's right, a positive turn looks further down.
        double t = degrees * Math.PI / 180;
        Vector3 k = Vector3.Normalize(axis);
        return (v * (float)Math.Cos(t)) + (Vector3.Cross(k, v) * (float)Math.Sin(t)) + (k * Vector3.Dot(k, v) * (float)(1 - Math.Cos(t)));
    }

    /// <summary>
    /// Runs up to 30 random frames per rig, carrying the model's camera position and drag start
    /// from frame to frame and checking both after each one.
    /// </summary>
    [Fact]
    public void Drag_pan_matches_the_model_over_generated_drags()
    {
        // The fixed seed repeats the same cases every run. Adding, removing or reordering draws
        // changes every later case.
        var random = new Random(61);
        var mismatches = new List<string>();
        for (int run = 0; run < 150; run++)
        {
            float yaw = random.Next(4) == 0 ? 0 : random.Next(0, 360);
            var rig = new CameraRig(new Vector3(random.Next(-12, 13), 10, -10), new Vector3(random.Next(10, 80), yaw, 0));
            // The markers lie in -15..-1 and 0..14 while the camera starts in -12..12, so some
            // drags begin outside the markers, where only a step landing inside is accepted.
            float left = random.Next(-15, 0), right = random.Next(0, 15);
            rig.Controller.leftBottomObj!.Transform.Position = new Vector3(left, 0, 0);
            rig.Controller.rightTopObj!.Transform.Position = new Vector3(right, 0, 0);
            Vector3 cam = rig.Position, first = Vector3.Zero;
            var input = rig.Scene.Input;
            string trace = $"yaw {yaw}, markers {left}..{right}, from {cam}";
            for (int frame = 0; frame < 30; frame++)
            {
                int kind = random.Next(10);
                // Half the frames reuse the last x to cover an unmoved pointer. The fixed y of 300
                // keeps a real pointer from equalling the zero vector, which stands for no drag.
                var pointer = new Vector3(random.Next(2) == 0 ? first.X : random.Next(0, 400), 300, 0);
                if (kind == 0)
                {
                    trace += "; release";
                    input.SetMouseButton(0, false);
                    rig.Scene.Tick(0.1f);
                    first = Vector3.Zero;
                }
                else if (kind == 1)
                {
                    trace += "; secondary click"; // its release also ends a drag
                    input.SetMouseButton(0, false);
                    input.SetMouseButton(1, true);
                    rig.Scene.Tick(0.1f);
                    input.SetMouseButton(1, false);
                    rig.Scene.Tick(0.1f);
                    first = Vector3.Zero;
                }
                else
                {
                    trace += $"; hold {pointer.X}";
                    input.MousePosition = new Vector2(pointer.X, pointer.Y);
                    input.SetMouseButton(0, true);
                    rig.Scene.Tick(0.1f);
                    // The first held frame only records the pointer, and an unmoved one changes
                    // nothing. Moving from 100 to 120 gives a step of -2.
                    if (first != Vector3.Zero && first != pointer)
                    {
                        float step = -(pointer.X - first.X) * 0.1f;
                        float candidate = cam.X + step; // along the world x
                        // The limit tests world x plus the whole step, even when the camera is
                        // turned. At yaw 90 the pan runs along z only, yet from x 9 with the right
                        // marker at 10 a step of +2 is still refused.
                        if (candidate >= left && candidate <= right)
                        {
                            cam += RightOf(yaw) * step; // along the camera's horizontal right
                        }
                    }

                    first = pointer;
                }

                if (Vector3.Distance(cam, rig.Position) > 1e-3f || rig.Controller.mouseFirstPos != first)
                {
                    mismatches.Add($"{trace}: model {cam} (drag from {first}), camera {rig.Position} (drag from {rig.Controller.mouseFirstPos})");
                    // Later frames build on this position, so continuing would only repeat the
                    // same divergence.
                    break;
                }
            }
        }

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches.Take(10)));
    }

    [Fact]
    public void SetPosX_zoom_and_CheckAngle_match_the_model_over_generated_cases()
    {
        var random = new Random(62);
        var mismatches = new List<string>();
        for (int i = 0; i < 500; i++)
        {
            // SetPosX: the step is measured from the controller's own x, over the last frame's time, five times a second.
            var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
            var camObject = scene.CreateObject("Camera");
            var camera = camObject.AddComponent<KnightLane.Engine.Rendering.Camera>();
            camObject.Transform.Position = new Vector3(random.Next(-20, 20), 5, 3);
            var holder = new SceneObject("Controller");
            holder.Transform.Position = new Vector3(random.Next(-20, 20), 0, 0);
            var controller = new CameraController { m_Camera = camera };
            holder.AddComponent(controller);
            scene.Attach(holder);
            float dt = random.Next(1, 50) / 1000f;
            // SetPosX uses the last frame's time, so one tick must run before the call for dt to
            // count.
            scene.Tick(dt);
            float x = random.Next(-30, 30), camX = camObject.Transform.Position.X;
            controller.SetPosX(x);
            // With the camera at 4, the controller at 0, a target of 10 and dt 0.02, the camera
            // goes to 4 + 10 × 0.02 × 5 = 5.
            float expected = camX + ((x - holder.Transform.Position.X) * dt * 5);
            if (MathF.Abs(expected - camObject.Transform.Position.X) > 1e-4f || camObject.Transform.Position.Y != 5 || camObject.Transform.Position.Z != 3)
            {
                mismatches.Add($"SetPosX({x}) from camera x {camX}, controller x {holder.Transform.Position.X}, dt {dt}: model {expected}, camera {camObject.Transform.Position}");
            }

            // Zoom: only from a height within the band; a step that leaves the band is taken back.
            float pitch = random.Next(-90, 91), yaw = random.Next(0, 360), height = random.Next(-5, 120) / 1f;
            var rig = new CameraRig(new Vector3(1, height, 2), new Vector3(pitch, yaw, 0));
            rig.Controller.camMinHeight = random.Next(0, 20);
            // The added span can be 0, leaving a band of a single height.
            rig.Controller.camMaxHeight = rig.Controller.camMinHeight + random.Next(0, 100);
            float wheel = random.Next(-30, 31) / 10f, speed = random.Next(1, 20);
            Vector3 before = rig.Position, zoomed = before;
            if (before.Y >= rig.Controller.camMinHeight && before.Y <= rig.Controller.camMaxHeight)
            {
                Vector3 moved = before + (ForwardOf(pitch, yaw) * wheel * speed);
                // The whole move is dropped, sideways part included, instead of being clamped to
                // the edge.
                zoomed = moved.Y < rig.Controller.camMinHeight || moved.Y > rig.Controller.camMaxHeight ? before : moved;
            }

            rig.Controller.CameraNear_Far(wheel, speed);
            if (Vector3.Distance(zoomed, rig.Position) > 1e-3f)
            {
                mismatches.Add($"zoom {wheel} x {speed} at {before} pitch {pitch} yaw {yaw}, band {rig.Controller.camMinHeight}..{rig.Controller.camMaxHeight}: model {zoomed}, camera {rig.Position}");
            }

            // Quarter degrees are exact in single precision, which allows the exact comparison
            // below. Only one turn is removed: 270.25 becomes -89.75, 720.75 becomes 360.75, and
            // -200 stays.
            float angle = random.Next(-720, 721) + (random.Next(4) / 4f);
            float folded = angle > 180 ? angle - 360 : angle;
            if (CameraController.CheckAngle(angle) != folded)
            {
                mismatches.Add($"CheckAngle({angle}): model {folded}, controller {CameraController.CheckAngle(angle)}");
            }
        }

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches.Take(10)));
    }

    [Fact]
    public void Orbit_matches_the_model_over_generated_turns()
    {
        var random = new Random(63);
        var mismatches = new List<string>();
        for (int i = 0; i < 600; i++)
        {
            // Pitches end in .25 or .75 while the margins are whole degrees, so rounding cannot
            // decide a band edge. They also stay under 90, which keeps the flattened forward from
            // having zero length.
            float pitch = random.Next(-20, 90) + 0.25f + (random.Next(2) / 2f), yaw = random.Next(0, 360);
            float distance = random.Next(5, 60);
            Vector3 forward = ForwardOf(pitch, yaw), right = RightOf(yaw);
            Vector3 start = new Vector3(random.Next(-10, 10), 0, random.Next(-10, 10)) - (forward * distance);
            // A level or upward view would put the start at or below the ground, so it is lifted.
            // The view may then meet the ground elsewhere, hence the pivot is computed from the
            // final start.
            if (start.Y < 0.5f)
            {
                start.Y = 0.5f + random.Next(0, 10);
            }

            var rig = new CameraRig(start, new Vector3(pitch, yaw, 0));
            var c = rig.Controller;
            c.incRadian = random.Next(3) == 0 ? random.Next(1, 30) : 10;
            c.camMaxHeight = random.Next(4) == 0 ? start.Y - random.Next(1, 5) : 100; // sometimes the camera starts above the band
            float mouseX = random.Next(-200, 201), mouseY = random.Next(-200, 201), speed = random.Next(1, 20) / 100f;

            // The screen centre looks along the forward: the ground (1000 wide, its top at y 0.005) is hit only when looking down.
            Vector3 pivot = forward.Y < -1e-4f ? start + (forward * ((0.005f - start.Y) / forward.Y)) : Vector3.Zero;
            // A hit beyond the ground's half width of 500 misses the collider, and the orbit then
            // turns about the world origin, as it does when looking up.
            if (MathF.Abs(pivot.X) > 500 || MathF.Abs(pivot.Z) > 500)
            {
                pivot = Vector3.Zero;
            }

            // The turn about the vertical comes first and carries the right vector along, because
            // the pitch step below uses the turned right as its axis.
            Vector3 pos = pivot + Turn(start - pivot, Vertical, mouseX * speed);
            forward = Turn(forward, Vertical, mouseX * speed);
            right = Turn(right, Vertical, mouseX * speed);
            if (Math.Abs(mouseY * speed) < c.incRadian) // a step of incRadian or more either way is refused
            {
                Vector3 flat = Vector3.Normalize(forward with { Y = 0 });
                // The angle to the horizontal is unsigned, so looking 15 degrees up counts like 15
                // down. The clamp stops rounding just past 1 from making Acos return NaN.
                double a = Math.Acos(Math.Clamp(Vector3.Dot(forward, flat), -1, 1)) * 180 / Math.PI;
                // Height is limited before the pitch step and even if that step is then refused.
                // The view direction is not corrected for it.
                pos.Y = pos.Y < c.camMinHeight ? c.camMinHeight : pos.Y > c.camMaxHeight ? c.camMaxHeight : pos.Y;
                // With a margin of 10, an angle up to 10 allows only downward steps (negative
                // mouseY), 80 or more only upward ones, and anything between allows both.
                bool step = (a <= c.incRadian && mouseY < 0) || (a >= 90 - c.incRadian && mouseY > 0) || (a > c.incRadian && a < 90 - c.incRadian);
                if (step)
                {
                    pos = pivot + Turn(pos - pivot, right, -(mouseY * speed));
                    forward = Turn(forward, right, -(mouseY * speed));
                }
            }

            c.CameraRotate(mouseX, mouseY, speed);
            var cam = rig.Camera.Transform;
            // The position tolerance grows with the orbit distance, as rounding does. The dot
            // product limit allows about a quarter of a degree.
            if (Vector3.Distance(pos, cam.Position) > 2e-3f * (1 + distance) || Vector3.Dot(forward, cam.Forward) < 0.99999f)
            {
                mismatches.Add($"case {i}: pitch {pitch} yaw {yaw} from {start}, band top {c.camMaxHeight}, margin {c.incRadian}, " +
                    $"CameraRotate({mouseX}, {mouseY}, {speed}): model {pos} looking {forward}, camera {cam.Position} looking {cam.Forward}");
            }
        }

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches.Take(10)));
    }
}
