/*
 * Start switches the shader of the materials on the skinned and plain mesh renderers it finds, and
 * files a material list per renderer. ChangeToOrigin assigns those lists back; before Start has
 * run they are empty and it changes nothing.
 */
using KnightLane.Engine;
using KnightLane.Engine.Rendering;

/// <summary>Moves the materials of an object's renderers to the instanced shader when first enabled; the shared materials themselves change.</summary>
public class PropShadow : Component
{
    public const string InstancedShader = "SimplestInstancedShaderN";

    /// <summary>
    /// Keyed by object identity, so two renderers keep separate entries however they define
    /// equality.
    /// </summary>
    [NonSerialized]
    public Dictionary<SkinnedMeshRenderer, List<Material>> originSkinnedMeshRendererList = new(ReferenceEqualityComparer.Instance);

    [NonSerialized]
    public Dictionary<MeshRenderer, List<Material>> originMeshRendererList = new(ReferenceEqualityComparer.Instance);

    /// <summary>Gives every collected renderer its list back as its shared materials.</summary>
    public void ChangeToOrigin()
    {
        foreach (var (r, list) in originSkinnedMeshRendererList)
        {
            // Entries stay after a renderer is destroyed, so a dead one is skipped here.
            if (EngineObject.IsAlive(r))
            {
                r.SharedMaterials = list;
            }
        }

        foreach (var (r, list) in originMeshRendererList)
        {
            if (EngineObject.IsAlive(r))
            {
                r.SharedMaterials = list;
            }
        }
    }

    protected override void Start()
    {
        foreach (SkinnedMeshRenderer r in GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            originSkinnedMeshRendererList[r] = Instanced(r);
        }

        foreach (MeshRenderer r in GetComponentsInChildren<MeshRenderer>())
        {
            originMeshRendererList[r] = Instanced(r);
        }

        ChangeToOrigin();
    }

    /// <summary>
    /// Returns a new list of the same material objects in slot order; a material used by two
    /// renderers is simply set twice to the same name.
    /// </summary>
    private static List<Material> Instanced(Renderer r)
    {
        var list = new List<Material>();
        foreach (Material m in r.SharedMaterials)
        {
            m.ShaderName = InstancedShader;
            list.Add(m);
        }

        return list;
    }
}
