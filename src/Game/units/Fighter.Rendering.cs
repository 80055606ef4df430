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
        Apply(originMeshRendererList);
    }

    /// <summary>Draws every renderer that still exists with its tinted set.</summary>
    public void ChangeToTransparent()
    {
        isTranspatent = true;
        Apply(transparentMeshRendererList);
    }

    private void BuildMaterialSets()
    {
        string key = MaterialKey;
        foreach (MeshRenderer r in GetComponentsInChildren<MeshRenderer>())
        {
            if (EngineObject.IsAlive(r))
            {
                originMeshRendererList[r] = MatManager.GetMat(key, r, OriginTemplate);
                transparentMeshRendererList[r] = Tinted(r);
            }
        }
    }

    private static List<Material> Tinted(Component renderer)
    {
        var list = new List<Material>();
        foreach (Material m in MatManager.SharedMaterialsOf(renderer))
        {
            Color c = m.Color;
            list.Add(new Material(m) { ShaderName = TintShader, Color = new Color(c.R + 0.2f, c.G, c.B, c.A) });
        }

        return list;
    }

    private static void Apply<TRenderer>(Dictionary<TRenderer, List<Material>> sets) where TRenderer : Component
    {
        foreach (var (renderer, materials) in sets)
        {
            if (EngineObject.IsAlive(renderer))
            {
                MatManager.AssignSharedMaterials(renderer, materials);
            }
        }
    }
}
