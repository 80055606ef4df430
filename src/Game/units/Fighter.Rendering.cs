using KnightLane.Engine;
using KnightLane.Engine.Rendering;

/// <summary>The two material sets of a unit and the switch between them.</summary>
public partial class Fighter
{
    /// <summary>The template material of the origin set.</summary>
    public const string OriginTemplate = "material/equipment/equipment2";

    /// <summary>The shader of the tinted set.</summary>
    public const string TintShader = "PlanarShadow/Player";

    /// <summary>The set key of the material cache: type followed by side ("Archers1").</summary>
    public string MaterialKey => _entityType + _entityCamp.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Draws every renderer that still exists with its origin set.</summary>
    public void ChangeToOrigin()
    {
        isTranspatent = false;
        Apply(originSkinnedMeshRendererList);
        Apply(originMeshRendererList);
    }

    /// <summary>Draws every renderer that still exists with its tinted set.</summary>
    public void ChangeToTransparent()
    {
        isTranspatent = true;
        Apply(transparentSkinnedMeshRendererList);
        Apply(transparentMeshRendererList);
    }

    private void BuildMaterialSets()
    {
        string key = MaterialKey;
        foreach (SkinnedMeshRenderer r in GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            if (EngineObject.IsAlive(r))
            {
                originSkinnedMeshRendererList[r] = MatManager.GetMat(key, r, OriginTemplate);
                transparentSkinnedMeshRendererList[r] = Tinted(r);
            }
        }

        foreach (MeshRenderer r in GetComponentsInChildren<MeshRenderer>())
        {
            if (EngineObject.IsAlive(r))
            {
                originMeshRendererList[r] = MatManager.GetMat(key, r, OriginTemplate);
                transparentMeshRendererList[r] = Tinted(r);
            }
        }
    }

    private static List<Material> Tinted(Renderer renderer)
    {
        var list = new List<Material>();
        foreach (Material m in renderer.SharedMaterials)
        {
            Color c = m.Color;
            list.Add(new Material(m) { ShaderName = TintShader, Color = new Color(c.R + 0.2f, c.G, c.B, c.A) });
        }

        return list;
    }

    private static void Apply<TRenderer>(Dictionary<TRenderer, List<Material>> sets) where TRenderer : Renderer
    {
        foreach (var (renderer, materials) in sets)
        {
            if (EngineObject.IsAlive(renderer))
            {
                renderer.SharedMaterials = materials;
            }
        }
    }
}
