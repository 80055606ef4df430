using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;

/// <summary>An interface image that draws with its base material unmodified.</summary>
public class CustomImage : Image
{
    public override Material? GetModifiedMaterial(Material? baseMaterial) => baseMaterial;
}
