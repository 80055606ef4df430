using KnightLane.Engine;

/// <summary>Deactivates its own object when first started, so scene data can keep an object visible in the editor but hidden in play.</summary>
public class DisableOnStartup : Component
{
    protected override void Start() => SceneObject.SetActive(false);
}
