using System.Numerics;

namespace KnightLane.Engine.Rendering;

/// <summary>
/// Plays named actions ("Idle", "Run", "Attack", ...) on a character model. Each frame it advances the
/// current action on game time and raises the events whose time has come to every
/// <see cref="IAnimationEventReceiver"/> on its object and to <see cref="AnimationEvent"/>. Actions not
/// listed in <see cref="clips"/> play as one-second actions; one that does not loop passes on to its
/// <see cref="AnimationClipInfo.next"/> or to <see cref="defaultAction"/>. Backends draw the current
/// action as a procedural pose (<see cref="GetPoseMatrix"/>). Removing the component stops it all.
/// </summary>
public sealed class AnimationController : Component
{
    public string defaultAction = "Idle";
    public List<AnimationClipInfo> clips = [];

    private readonly AnimationClipInfo fallback = new() { name = "", length = 1f };
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private AnimationClipInfo current;
    private string currentName = "";
    private float time;

    public AnimationController() => current = fallback;

    /// <summary>The action being played.</summary>
    public string CurrentAction => currentName;

    /// <summary>Seconds into the current action (for a looping action, into its current round).</summary>
    public float ActionTime => time;

    /// <summary>0 to 1 through the current action.</summary>
    public float NormalizedTime => current.length <= 0 ? 1 : Math.Clamp(time / current.length, 0, 1);

    /// <summary>How the backend poses the current action.</summary>
    public AnimationPose Pose => PoseOf(currentName);

    /// <summary>Raised with the two strings of each animation event.</summary>
    public event Action<string, string>? AnimationEvent;

    /// <summary>Starts <paramref name="action"/> from its beginning.</summary>
    public void Play(string action)
    {
        ArgumentNullException.ThrowIfNull(action);
        currentName = action;
        current = Find(action) ?? fallback;
        time = 0;
        RaiseDue(-1, 0);
    }

    /// <summary>Plays the action named by the trigger (the trigger is kept as set until <see cref="ResetTrigger"/>).</summary>
    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        triggers.Add(name);
        Play(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool GetTrigger(string name) => triggers.Contains(name);

    /// <summary>Whether the action is listed in <see cref="clips"/>.</summary>
    public bool HasAction(string action) => Find(action) is not null;

    /// <summary>
    /// The pose of the current action as a transform in the controller's local space: a breathing sway
    /// for idle, a bob and forward lean for running, a lunge for attacks, a fall onto the side for dying.
    /// </summary>
    public Matrix4x4 GetPoseMatrix()
    {
        float t = time;
        float n = NormalizedTime;
        switch (Pose)
        {
            case AnimationPose.Run:
                float bob = MathF.Abs(MathF.Sin(t * MathF.PI * 2 / MathF.Max(0.1f, current.length) * 2)) * 0.12f;
                return Matrix4x4.CreateRotationX(0.25f) * Matrix4x4.CreateTranslation(0, bob, 0);
            case AnimationPose.Attack:
                float lunge = MathF.Sin(n * MathF.PI);
                return Matrix4x4.CreateRotationX(0.5f * lunge) * Matrix4x4.CreateTranslation(0, 0, 0.25f * lunge);
            case AnimationPose.Die:
                return Matrix4x4.CreateRotationZ(1.45f * MathF.Min(1, n * 2)) * Matrix4x4.CreateTranslation(0, -0.1f * n, 0);
            case AnimationPose.Idle:
                float breath = 1 + (0.03f * MathF.Sin(t * 2.5f));
                return Matrix4x4.CreateScale(1, breath, 1);
            default:
                return Matrix4x4.Identity;
        }
    }

    /// <summary>The pose kind of an action name: by its leading word ("Run", "Attack1", "Die"...).</summary>
    public static AnimationPose PoseOf(string action)
    {
        if (string.IsNullOrEmpty(action) || action.StartsWith("Idle", StringComparison.OrdinalIgnoreCase) || action.StartsWith("Stand", StringComparison.OrdinalIgnoreCase))
        {
            return AnimationPose.Idle;
        }
        if (action.StartsWith("Run", StringComparison.OrdinalIgnoreCase) || action.StartsWith("Walk", StringComparison.OrdinalIgnoreCase) || action.StartsWith("Move", StringComparison.OrdinalIgnoreCase))
        {
            return AnimationPose.Run;
        }
        if (action.StartsWith("Attack", StringComparison.OrdinalIgnoreCase) || action.StartsWith("Shoot", StringComparison.OrdinalIgnoreCase)
            || action.StartsWith("Skill", StringComparison.OrdinalIgnoreCase) || action.StartsWith("Hit", StringComparison.OrdinalIgnoreCase))
        {
            return AnimationPose.Attack;
        }
        if (action.StartsWith("Die", StringComparison.OrdinalIgnoreCase) || action.StartsWith("Dead", StringComparison.OrdinalIgnoreCase) || action.StartsWith("Death", StringComparison.OrdinalIgnoreCase))
        {
            return AnimationPose.Die;
        }
        return AnimationPose.Other;
    }

    protected override void Awake() => Scene.GetOrAddSystem<RenderSystem>().Counted(1);

    protected override void OnDestroy() => SceneObject.Scene?.GetSystem<RenderSystem>()?.Counted(-1);

    protected override void Start()
    {
        if (currentName.Length == 0 && defaultAction.Length > 0)
        {
            Play(defaultAction);
        }
    }

    protected override void Update()
    {
        if (currentName.Length == 0)
        {
            return;
        }
        float before = time;
        time += Time.DeltaTime;
        float length = current.length;
        if (length <= 0 || time < length)
        {
            RaiseDue(before, time);
            return;
        }
        RaiseDue(before, length);
        if (current.loop)
        {
            // A new round: events from its start up to where the time now is.
            time %= length;
            RaiseDue(-1, time);
            return;
        }
        string next = current.next.Length > 0 ? current.next : defaultAction;
        if (next.Length > 0 && next != currentName)
        {
            Play(next);
        }
        else
        {
            time = length;
        }
    }

    private AnimationClipInfo? Find(string action)
    {
        foreach (var c in clips)
        {
            if (c.name == action)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Raises the events with a time in (from, to].</summary>
    private void RaiseDue(float from, float to)
    {
        var clip = current;
        var events = clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.time > from && e.time <= to)
            {
                Raise(e.value1, e.value2);
                if (!ReferenceEquals(clip, current) || IsDestroyed)
                {
                    return; // a receiver started another action or removed the controller
                }
            }
        }
    }

    private void Raise(string value1, string value2)
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IAnimationEventReceiver { } receiver && !components[i].IsDestroyed && components[i].Enabled)
            {
                receiver.OnAnimationEvent(value1, value2);
            }
        }
        AnimationEvent?.Invoke(value1, value2);
    }
}
