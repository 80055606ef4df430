using KnightLane.Engine;

namespace KnightLane.Engine.Tests.Scene;

/// <summary>A component that writes each call it gets into a shared journal.</summary>
public sealed class Probe : Component
{
    public string label = "";
    public Probe? peer;
    public SceneObject? target;

    [NonSerialized]
    public List<string> Journal = [];

    public Action<Probe>? OnUpdate;

    /// <summary>Every probe's calls, in order, whatever journal it has.</summary>
    public static List<string> Shared { get; } = [];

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
        Shared.Add(label + "." + call);
    }
}
