using System.Numerics;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.Tweens;

/// <summary>
/// The scene's running tweens, advanced by the frame's game time after the components' updates and
/// before routines resume. A tween starts counting with the frame after the one that made it, so it
/// ends its delay and duration after it was made in game time, whichever phase made it. Reach it with
/// <see cref="Of"/> (which lets it see the frame in progress).
/// </summary>
public sealed class TweenSystem : ISceneSystem
{
    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Quaternion, Quaternion, float, Quaternion> SlerpRotation = static (a, b, t) => Quaternion.Slerp(a, b, t);
    private static readonly Func<Color, Color, float, Color> LerpColor =
        static (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private readonly List<Tween> running = [];
    private Scene? scene;
    private int frame;

    /// <summary>The tween system of <paramref name="scene"/>, created on first use.</summary>
    public static TweenSystem Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var system = scene.GetOrAddSystem<TweenSystem>();
        system.scene ??= scene;
        return system;
    }

    /// <summary>Tweens waiting or playing, sequences counted once (not their parts).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in running)
            {
                n += t.Parent is null && t.IsActive ? 1 : 0;
            }
            return n;
        }
    }

    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(getter, setter, endValue, duration, LerpFloat);

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        To(getter, setter, endValue, duration, LerpVector2);

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        To(getter, setter, endValue, duration, LerpVector3);

    /// <summary>A rotation tween; it turns the short way (never more than half a turn about one axis).</summary>
    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        To(getter, setter, endValue, duration, SlerpRotation);

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        To(getter, setter, endValue, duration, LerpColor);

    /// <summary>A tween of any value, blended by <paramref name="interpolate"/> (start, end, eased progress).</summary>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> interpolate) =>
        Add(new Tweener<T>(getter, setter, endValue, duration, interpolate));

    /// <summary>An empty sequence; tweens appended to it leave the system's own list and play in the sequence.</summary>
    public Sequence Sequence() => Add(new Sequence());

    /// <summary>Adds a tween made elsewhere (a subclass of this assembly); it starts counting next frame.</summary>
    internal T Add<T>(T tween) where T : Tween
    {
        tween.CreatedFrame = scene?.Time.FrameCount ?? frame;
        running.Add(tween);
        return tween;
    }

    /// <summary>Kills (or completes, with <paramref name="complete"/>) every tween linked to <paramref name="target"/> or owned by one of its components; returns how many.</summary>
    public int Kill(SceneObject target, bool complete = false)
    {
        int n = 0;
        foreach (var t in running.ToArray())
        {
            if (t.IsActive && t.Parent is null && (t.Link == target || t.Owner?.SceneObject == target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Kills (or completes) every tween owned by <paramref name="owner"/>; returns how many.</summary>
    public int Kill(Component owner, bool complete = false)
    {
        int n = 0;
        foreach (var t in running.ToArray())
        {
            if (t.IsActive && t.Parent is null && t.Owner == owner)
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public void Update(Scene scene)
    {
        this.scene ??= scene;
        frame = scene.Time.FrameCount;
        Advance(scene.Time.DeltaTime);
    }

    /// <summary>Advances every tween made before this frame by <paramref name="seconds"/>; tweens made meanwhile wait.</summary>
    internal void Advance(float seconds)
    {
        int count = running.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (t.Parent is not null)
            {
                continue; // now driven by its sequence
            }
            if (t.IsActive && t.IsOrphaned)
            {
                t.Kill();
            }
            if (t.IsActive && t.CreatedFrame != frame)
            {
                try
                {
                    t.Advance(seconds);
                }
                catch (Exception e)
                {
                    t.Kill();
                    Log.Exception(e, "tween");
                }
            }
            if (t.IsActive)
            {
                running[kept++] = t;
            }
        }
        for (int i = count; i < running.Count; i++)
        {
            running[kept++] = running[i]; // made by a completion handler during this pass
        }
        running.RemoveRange(kept, running.Count - kept);
    }
}
