using System.Numerics;
using KnightLane.Engine.Rendering;
using Raylib_cs;
using EngineColor = KnightLane.Engine.Rendering.Color;
using EngineShader = KnightLane.Engine.Rendering.Shader;
using RayColor = Raylib_cs.Color;

namespace KnightLane.Engine.Desktop;

/// <summary>
/// Draws the 3-D content of a scene's <see cref="RenderSystem"/> inside the backend's 3-D mode: mesh and
/// skinned-mesh renderers in their first material's colour, posed by the animation controller above them,
/// the tinted "PlanarShadow/Player" set redder with a flat shadow on the ground, the
/// "SimplestInstancedShaderN" set flat and pale, particle bursts as fading sparks, and broken destructible
/// models as pieces falling apart. Everything goes through raylib's immediate batch: nothing allocates per frame.
/// </summary>
internal static class WorldDrawer
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    /// <summary>Flattens onto the ground plane just above y = 0 (applied after the world matrix).</summary>
    private static readonly Matrix4x4 Flatten = Matrix4x4.CreateScale(1, 0, 1) * Matrix4x4.CreateTranslation(0, 0.02f, 0);

    /// <summary>Rings and slices of spheres and capsules: round enough at the size units are seen, at a third of the vertices of finer ones.</summary>
    internal const int SphereRings = 6;

    internal const int SphereSlices = 10;

    internal const int CapsuleSlices = 10;

    internal const int CapsuleRings = 4;

    /// <summary>The shortest side, in world units, of a cube drawn with its edges.</summary>
    private const float OutlineSide = 0.45f;

    /// <summary>Where the frame's figures are counted.</summary>
    internal static DrawCounts Counts { get; set; } = new();

    /// <summary>Where renderers are drawn between the last two steps.</summary>
    internal static StepBlend Blend { get; set; } = new();

    /// <summary>Draws the scene's renderers, bursts and crumbling models as <paramref name="camera"/> shows them; <paramref name="log"/>, when given, is told where each shot went.</summary>
    public static void Draw(Scene scene, Camera camera, DrawnLayoutLog? log = null)
    {
        if (scene.GetSystem<RenderSystem>() is not { } set)
        {
            return;
        }
        // The ground layer goes first, as a backdrop that writes no depth: what stands on it is then never lost
        // to the depth buffer's precision (a virtual screen's is coarse), however thin the strips laid on it.
        var renderers = set.Renderers;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawRenderers(renderers, camera, ground: true, log);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        DrawRenderers(renderers, camera, ground: false, log);
        var effects = set.Effects;
        for (int i = 0; i < effects.Count; i++)
        {
            if (effects[i].IsPlaying)
            {
                DrawBurst(effects[i]);
            }
        }
        var destructibles = set.Destructibles;
        for (int i = 0; i < destructibles.Count; i++)
        {
            if (destructibles[i].IsBroken && destructibles[i].CrumbleProgress < 1)
            {
                DrawCrumbling(destructibles[i]);
            }
        }
    }

    private static void DrawRenderers(IReadOnlyList<Renderer> renderers, Camera camera, bool ground, DrawnLayoutLog? log)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Enabled && !r.IsDestroyed && r.SceneObject.ActiveInHierarchy && (r.SceneObject.Layer == Layers.Ground) == ground)
            {
                var world = Blend.World(r, PosedWorld(r.Transform, out float wear));
                int layer = r.SceneObject.Layer;
                if (!camera.Shows(layer, world.Translation))
                {
                    continue; // a shot off the board or under its ground
                }
                DrawRenderer(r, world, wear);
                if (log is not null && layer == Layers.Projectile && OnScreen(camera, world) is { } rect)
                {
                    log.Add("shot", rect, DrawnLayoutLog.PathOf(r.Transform));
                }
            }
        }
    }

    /// <summary>The screen rectangle (y down) around the unit cube <paramref name="world"/> places, or null when part of it is behind the camera.</summary>
    internal static KnightLane.Engine.Backends.ScreenRect? OnScreen(Camera camera, in Matrix4x4 world)
    {
        float left = float.MaxValue, right = float.MinValue, low = float.MaxValue, high = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f);
            var p = camera.WorldToScreenPoint(Vector3.Transform(corner, world));
            if (!(p.Z > camera.nearClipPlane))
            {
                return null;
            }
            (left, right, low, high) = (MathF.Min(left, p.X), MathF.Max(right, p.X), MathF.Min(low, p.Y), MathF.Max(high, p.Y));
        }
        float screenHeight = camera.ScreenSize.Y;
        return new KnightLane.Engine.Backends.ScreenRect(left, screenHeight - high, right - left, high - low);
    }

    private static void DrawRenderer(Renderer r, Matrix4x4 world, float wear)
    {
        var material = r.sharedMaterial;
        var color = material?.Color ?? EngineColor.White;
        if (wear > 0)
        {
            color = EngineColor.Lerp(color, new EngineColor(0.25f, 0.22f, 0.2f, color.A), wear * 0.6f); // damage darkens
        }
        switch (material?.ShaderName)
        {
            case EngineShader.PlanarShadowName:
                // The tinted set: a red cast over the colour, and the planar shadow under the model.
                var tinted = new EngineColor(MathF.Min(1, (color.R * 0.55f) + 0.45f), color.G * 0.5f, color.B * 0.5f, color.A);
                DrawPrimitive(r.mesh, world * Flatten, new RayColor(0, 0, 0, 90), false);
                DrawPrimitive(r.mesh, world, ToRay(tinted), true);
                break;
            case EngineShader.InstancedName:
                DrawPrimitive(r.mesh, world, ToRay(EngineColor.Lerp(color, EngineColor.White, 0.25f)), false);
                break;
            default:
                DrawPrimitive(r.mesh, world, ToRay(color), true);
                break;
        }
    }

    /// <summary>
    /// The renderer's world matrix with the pose of the nearest animation controller above it applied in
    /// the controller's space; <paramref name="wear"/> is the damage (0 to 1) of the nearest destructible model.
    /// </summary>
    internal static Matrix4x4 PosedWorld(Transform t, out float wear)
    {
        var world = t.LocalToWorld;
        wear = 0;
        if (t.SceneObject.Scene?.GetSystem<RenderSystem>() is { PosingOrWearing: 0 })
        {
            return world; // nothing in the scene poses or wears a model: no walk up the tree
        }
        bool posed = false;
        bool worn = false;
        for (var a = t; a is not null && !(posed && worn); a = a.Parent)
        {
            if (!posed && a.SceneObject.GetComponent<AnimationController>() is { Enabled: true } controller)
            {
                posed = true;
                var anchor = a.LocalToWorld;
                if (Matrix4x4.Invert(anchor, out var toAnchor))
                {
                    world = world * toAnchor * controller.GetPoseMatrix() * anchor;
                }
            }
            if (!worn && a.SceneObject.GetComponent<DestructibleModel>() is { } model)
            {
                worn = true;
                wear = model.MaxLife > 0 ? Math.Clamp(1 - (model.Life / model.MaxLife), 0, 1) : 0;
            }
        }
        return world;
    }

    private static void DrawBurst(ParticleEffect effect)
    {
        var origin = effect.Transform.Position;
        float fade = 1 - effect.Progress;
        var c = effect.color;
        var color = ToRay(new EngineColor(c.R, c.G, c.B, c.A * fade));
        float size = effect.size * (0.5f + (0.5f * fade));
        int count = Math.Clamp(effect.count, 0, 512);
        for (int i = 0; i < count; i++)
        {
            var p = origin + effect.SparkOffset(i);
            Raylib.DrawCube(M(p), size, size, size, color);
            Counts.Add(DrawCounts.Spark);
        }
    }

    /// <summary>Each broken renderer falls apart into a grid of pieces that fly out, drop and shrink.</summary>
    private static void DrawCrumbling(DestructibleModel model)
    {
        float t = model.CrumbleProgress;
        int n = Math.Clamp(model.pieces, 1, 6);
        var broken = model.BrokenRenderers;
        for (int k = 0; k < broken.Count; k++)
        {
            var r = broken[k];
            if (r.IsDestroyed || !r.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            var color = r.sharedMaterial?.Color ?? EngineColor.White;
            var ray = ToRay(EngineColor.Lerp(color, new EngineColor(0.3f, 0.28f, 0.25f, color.A), 0.5f));
            var world = r.Transform.LocalToWorld;
            float piece = 1f / n * (1 - (0.7f * t));
            for (int x = 0; x < n; x++)
            {
                for (int y = 0; y < n; y++)
                {
                    for (int z = 0; z < n; z++)
                    {
                        var local = new Vector3(((x + 0.5f) / n) - 0.5f, ((y + 0.5f) / n) - 0.5f, ((z + 0.5f) / n) - 0.5f);
                        var spread = local * (1 + (2.5f * t));
                        var m = Matrix4x4.CreateScale(piece) * Matrix4x4.CreateTranslation(spread) * world;
                        m.M42 -= 4 * t * t * (0.5f + local.Y + 0.5f);
                        m.M42 = MathF.Max(m.M42, piece * 0.5f);
                        DrawPrimitive(PrimitiveMesh.Cube, m, ray, true);
                    }
                }
            }
        }
    }

    private static unsafe void DrawPrimitive(PrimitiveMesh mesh, Matrix4x4 world, RayColor color, bool edges)
    {
        var mirrored = world * Mirror;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&mirrored); // System.Numerics' row-vector layout is OpenGL's column-major layout
        switch (mesh)
        {
            case PrimitiveMesh.Cube:
                Raylib.DrawCube(Vector3.Zero, 1, 1, 1, color);
                Counts.Add(DrawCounts.Cube);
                if (edges && Outlined(world))
                {
                    Raylib.DrawCubeWires(Vector3.Zero, 1, 1, 1, Shade(color, 0.6f));
                    Counts.Add(DrawCounts.Edges);
                }
                break;
            case PrimitiveMesh.Sphere:
                Raylib.DrawSphereEx(Vector3.Zero, 0.5f, SphereRings, SphereSlices, color);
                Counts.Add(DrawCounts.Sphere);
                break;
            case PrimitiveMesh.Cylinder:
                Raylib.DrawCylinder(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1, 16, color);
                Counts.Add(DrawCounts.Cylinder);
                break;
            case PrimitiveMesh.Capsule:
                Raylib.DrawCapsule(new Vector3(0, -0.25f, 0), new Vector3(0, 0.25f, 0), 0.25f, CapsuleSlices, CapsuleRings, color);
                Counts.Add(DrawCounts.Capsule);
                break;
            case PrimitiveMesh.Plane:
                Raylib.DrawPlane(Vector3.Zero, new Vector2(1, 1), color);
                Counts.Add(DrawCounts.Plane);
                break;
            case PrimitiveMesh.Ring:
                // Three rings side by side and a dark one outside: a band that reads at any zoom, on grass or sand.
                Raylib.DrawCylinderWires(Vector3.Zero, 0.58f, 0.58f, 0.02f, 24, Shade(color, 0.25f));
                Raylib.DrawCylinderWires(Vector3.Zero, 0.54f, 0.54f, 0.04f, 24, color);
                Raylib.DrawCylinderWires(Vector3.Zero, 0.5f, 0.5f, 0.04f, 24, color);
                Raylib.DrawCylinderWires(Vector3.Zero, 0.46f, 0.46f, 0.04f, 24, color);
                Counts.Add(DrawCounts.Ring);
                break;
        }
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Whether a cube is large enough for its edges to help: at most one side under <see cref="OutlineSide"/> (a
    /// block, a base, a body, the flat ground); small parts (a bow, a life bar) go without: their outlines were most
    /// of what a crowd drew and only blurred them.
    /// </summary>
    private static bool Outlined(in Matrix4x4 world)
    {
        const float least = OutlineSide * OutlineSide;
        int thin = ((world.M11 * world.M11) + (world.M12 * world.M12) + (world.M13 * world.M13) < least ? 1 : 0)
            + ((world.M21 * world.M21) + (world.M22 * world.M22) + (world.M23 * world.M23) < least ? 1 : 0)
            + ((world.M31 * world.M31) + (world.M32 * world.M32) + (world.M33 * world.M33) < least ? 1 : 0);
        return thin <= 1;
    }

    private static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static RayColor ToRay(EngineColor c) =>
        new((byte)Math.Clamp(c.R * 255, 0, 255), (byte)Math.Clamp(c.G * 255, 0, 255), (byte)Math.Clamp(c.B * 255, 0, 255), (byte)Math.Clamp(c.A * 255, 0, 255));

    private static RayColor Shade(RayColor c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
