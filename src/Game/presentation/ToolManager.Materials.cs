using KnightLane.Engine;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Rendering;

public partial class ToolManager
{
    /// <summary>The template that <see cref="ChangeToMaterial"/> copies for every material it replaces.</summary>
    public const string ChangeMaterialPath = "material/equipment/equipment4";

    /// <summary>The template that <see cref="ChangeToAdvanced"/> builds its material sets from.</summary>
    public const string AdvancedMaterialPath = "material/equipment/equipment1";

    /// <summary>
    /// For every skinned, then plain, mesh renderer among the active objects of the tree: materials of the marker
    /// colour (62, 1, 8 in 0–255 units, each within 0.5) stay; every other one becomes a copy of the template
    /// carrying the colour of the material it replaces.
    /// </summary>
    public void ChangeToMaterial(SceneObject rootObj)
    {
        var root = Alive(rootObj);
        Material? template = null;
        bool templateLooked = false;
        foreach (Renderer renderer in RenderersOf(root))
        {
            var list = new List<Material>(renderer.SharedMaterials.Count);
            foreach (Material m in renderer.SharedMaterials)
            {
                if (IsMarkerColour(m.Color))
                {
                    list.Add(m);
                    continue;
                }

                if (!templateLooked)
                {
                    templateLooked = true;
                    template = AssetManager.StaticLoadMat(ChangeMaterialPath);
                    if (template is null)
                    {
                        Log.Warning($"ChangeToMaterial: no material \"{ChangeMaterialPath}\"; plain materials stand in");
                    }
                }

                list.Add(new Material(template ?? new Material()) { Color = m.Color });
            }

            renderer.SharedMaterials = list;
        }
    }

    /// <summary>
    /// Gives every skinned, then plain, mesh renderer among the active objects of the tree the material set of
    /// the unit type and side (key: type followed by the side number), all sets collected before any is given.
    /// </summary>
    public void ChangeToAdvanced(SceneObject rootObj, string entityType, int entityCamp)
    {
        var root = Alive(rootObj);
        string key = entityType + entityCamp.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var collected = new List<(Renderer Renderer, List<Material> Materials)>();
        foreach (Renderer renderer in RenderersOf(root))
        {
            List<Material> set = renderer is SkinnedMeshRenderer skinned
                ? MatManager.GetMat(key, skinned, AdvancedMaterialPath)
                : MatManager.GetMat(key, (MeshRenderer)renderer, AdvancedMaterialPath);
            collected.Add((renderer, set));
        }

        foreach (var (renderer, materials) in collected)
        {
            renderer.SharedMaterials = materials;
        }
    }

    /// <summary>The object's <see cref="CustomImage"/> gets a private copy of its material, so later changes leave other images alone.</summary>
    public void CopyAsNewMaterial(SceneObject gameObject)
    {
        var image = Need<CustomImage>(gameObject, nameof(CustomImage));
        image.material = new Material(image.material ?? throw new InvalidOperationException($"the image of '{gameObject.Name}' has no material"));
    }

    /// <summary>True when the colour, in 0–255 units, is within 0.5 of red 62, green 1, blue 8.</summary>
    public static bool IsMarkerColour(Color c) =>
        MathF.Abs((c.R * 255f) - 62f) <= 0.5f && MathF.Abs((c.G * 255f) - 1f) <= 0.5f && MathF.Abs((c.B * 255f) - 8f) <= 0.5f;

    /// <summary>Skinned mesh renderers of the active objects of the tree, then plain mesh renderers.</summary>
    private static IEnumerable<Renderer> RenderersOf(SceneObject root) =>
        root.GetComponentsInChildren<SkinnedMeshRenderer>().Cast<Renderer>().Concat(root.GetComponentsInChildren<MeshRenderer>());
}
