using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.UI;

/// <summary>A filled interface rectangle, optionally showing a sprite; <see cref="fillAmount"/> crops it horizontally.</summary>
public class Image : Graphic
{
    public Sprite? sprite;
    public float fillAmount = 1f;
    public Material? material;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0, 1); }

    /// <summary>The material used for drawing after any modifiers.</summary>
    public virtual Material? GetModifiedMaterial(Material? baseMaterial) => baseMaterial;
}
