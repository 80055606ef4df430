namespace KnightLane.Engine.Rendering;

/// <summary>
/// A model that takes damage and crumbles when its life is gone (a base, a statue): once broken, its
/// renderers stop drawing whole and a backend draws their pieces falling apart over
/// <see cref="crumbleSeconds"/> of game time.
/// </summary>
public sealed class DestructibleModel : Component
{
    public float life = 100f;
    public float crumbleSeconds = 2f;

    /// <summary>How many pieces each renderer breaks into along each axis.</summary>
    public int pieces = 3;

    private readonly List<Renderer> broken = [];
    private float maxLife;
    private float brokenAt;
    private RenderSystem? system;

    public float Life => life;

    /// <summary>The life the model had when it joined the scene.</summary>
    public float MaxLife => maxLife;

    public bool IsBroken => life <= 0;

    /// <summary>0 while whole, rising to 1 as it crumbles.</summary>
    public float CrumbleProgress =>
        !IsBroken ? 0 : crumbleSeconds <= 0 ? 1 : Math.Clamp(((SceneObject.Scene?.Time.Time ?? brokenAt) - brokenAt) / crumbleSeconds, 0, 1);

    /// <summary>The renderers that broke, drawn as pieces.</summary>
    public IReadOnlyList<Renderer> BrokenRenderers => broken;

    /// <summary>Raised once, when the life reaches 0.</summary>
    public event Action<DestructibleModel>? Broken;

    /// <summary>Takes <paramref name="amount"/> from the life (amounts that are not positive numbers change nothing); crumbles at 0.</summary>
    public void ApplyDamage(float amount)
    {
        if (IsBroken || !(amount > 0))
        {
            return;
        }
        life = MathF.Max(0, life - amount);
        if (life > 0)
        {
            return;
        }
        brokenAt = SceneObject.Scene?.Time.Time ?? 0;
        foreach (var r in SceneObject.GetComponentsInChildren<Renderer>())
        {
            if (!r.Enabled)
            {
                continue; // hidden already, or broken with a model above
            }
            r.Enabled = false;
            broken.Add(r);
        }
        Broken?.Invoke(this);
    }

    protected override void Awake()
    {
        maxLife = life;
        Scene.GetOrAddSystem<RenderSystem>().Counted(1);
    }

    protected override void OnDestroy() => SceneObject.Scene?.GetSystem<RenderSystem>()?.Counted(-1);

    protected override void OnEnable()
    {
        system = Scene.GetOrAddSystem<RenderSystem>();
        system.Add(this);
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        system = null;
    }
}
