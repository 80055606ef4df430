namespace KnightLane.Engine.Rendering;

/// <summary>
/// What a backend draws of the 3-D world: the enabled renderers, particle effects and destructible models
/// of a scene, each joining when enabled and leaving when disabled, in the order they joined.
/// </summary>
public sealed class RenderSystem : ISceneSystem
{
    private readonly List<Renderer> renderers = [];
    private readonly List<ParticleEffect> effects = [];
    private readonly List<DestructibleModel> destructibles = [];

    public IReadOnlyList<Renderer> Renderers => renderers;

    public IReadOnlyList<ParticleEffect> Effects => effects;

    public IReadOnlyList<DestructibleModel> Destructibles => destructibles;

    internal void Add(Renderer r) => AddOnce(renderers, r);

    internal void Remove(Renderer r) => renderers.Remove(r);

    internal void Add(ParticleEffect e) => AddOnce(effects, e);

    internal void Remove(ParticleEffect e) => effects.Remove(e);

    internal void Add(DestructibleModel d) => AddOnce(destructibles, d);

    internal void Remove(DestructibleModel d) => destructibles.Remove(d);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
