using KnightLane.Engine;

namespace KnightLane.Engine.Tests.Scene;

/// <summary>A component that writes each call it gets into its journal and into its scene's shared one.</summary>
public sealed class Probe : Component
{
    public string label = "";
    public Probe? peer;
    public SceneObject? target;

    [NonSerialized]
    public List<string> Journal = [];

    public Action<Probe>? OnUpdate;

    /// <summary>Every call of the current scene's probes, in order, whatever journal they have.</summary>
    public static List<string> Shared => Engine.Scene.Current!.Services.GetOrAdd<SharedJournal>().Calls;

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDestroy() => Note("OnDestroy");

    private void Note(string call)
    {
        Journal.Add(label + "." + call);
        SceneObject.Scene?.Services.GetOrAdd<SharedJournal>().Calls.Add(label + "." + call);
    }

    private sealed class SharedJournal
    {
        public List<string> Calls { get; } = [];
    }
}
