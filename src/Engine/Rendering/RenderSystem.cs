namespace KnightLane.Engine.Rendering;

/// <summary>
/// What a backend draws of the 3-D world: the enabled renderers, particle effects and destructible models
/// of a scene, each joining when enabled and leaving when disabled, in the order they joined.
/// </summary>
public sealed class RenderSystem : ISceneSystem
{
    // Sets, so that the hundreds of renderers a battle's dead take along leave at the cost of a look-up each.
    private readonly JoinOrderSet<Renderer> renderers = new();
    private readonly JoinOrderSet<ParticleEffect> effects = new();
    private readonly JoinOrderSet<DestructibleModel> destructibles = new();

    public IReadOnlyList<Renderer> Renderers => renderers.Items;

    public IReadOnlyList<ParticleEffect> Effects => effects.Items;

    public IReadOnlyList<DestructibleModel> Destructibles => destructibles.Items;

    /// <summary>
    /// How many animation controllers and destructible models the scene holds, enabled or not: with none, a
    /// renderer is drawn by its own matrix and the drawing need not look for a pose or wear above it.
    /// </summary>
    public int PosingOrWearing { get; private set; }

    internal void Counted(int change) => PosingOrWearing += change;

    internal void Add(Renderer r) => renderers.Add(r);

    internal void Remove(Renderer r) => renderers.Remove(r);

    internal void Add(ParticleEffect e) => effects.Add(e);

    internal void Remove(ParticleEffect e) => effects.Remove(e);

    internal void Add(DestructibleModel d) => destructibles.Add(d);

    internal void Remove(DestructibleModel d) => destructibles.Remove(d);
}
