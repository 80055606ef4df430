using System.Numerics;
using System.Runtime.CompilerServices;
using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.Desktop;

/// <summary>
/// Drawing between simulation steps: before each step it keeps where every renderer and the camera were, and the
/// frame draws them that share of the way from there to where the last step put them. A renderer that appeared
/// since the last step is drawn where it is.
/// </summary>
internal sealed class StepBlend
{
    private readonly ConditionalWeakTable<Renderer, Kept> kept = [];
    private readonly ConditionalWeakTable<Renderer, Kept>.CreateValueCallback make = static _ => new Kept();
    private int step;
    private Vector3 cameraPosition;
    private Quaternion cameraRotation;
    private Camera? camera;

    /// <summary>How far the frame's time has gone into the next step, 0 to 1; 1 draws the last step as it is.</summary>
    public float Fraction { get; set; } = 1;

    /// <summary>Keeps the scene's drawn state as it is before a step.</summary>
    public void BeforeStep(Scene scene)
    {
        step++;
        if (scene.GetSystem<RenderSystem>() is { } set)
        {
            var renderers = set.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.Enabled && !r.IsDestroyed)
                {
                    var k = kept.GetValue(r, make);
                    k.World = WorldDrawer.PosedWorld(r.Transform, out _);
                    k.Step = step;
                }
            }
        }
        camera = scene.GetSystem<CameraSet>()?.Main;
        if (camera is not null)
        {
            cameraPosition = camera.Transform.Position;
            cameraRotation = camera.Transform.Rotation;
        }
    }

    /// <summary>The renderer's matrix for this frame, from its matrix <paramref name="now"/> after the last step.</summary>
    public Matrix4x4 World(Renderer r, Matrix4x4 now) =>
        Fraction >= 1 || !kept.TryGetValue(r, out var k) || k.Step != step ? now : Matrix4x4.Lerp(k.World, now, Fraction);

    /// <summary>The camera's place and turn for this frame.</summary>
    public (Vector3 Position, Quaternion Rotation) Camera(Camera c)
    {
        var t = c.Transform;
        return Fraction >= 1 || !ReferenceEquals(c, camera)
            ? (t.Position, t.Rotation)
            : (Vector3.Lerp(cameraPosition, t.Position, Fraction), Quaternion.Slerp(cameraRotation, t.Rotation, Fraction));
    }

    private sealed class Kept
    {
        public Matrix4x4 World;
        public int Step = -1;
    }
}
