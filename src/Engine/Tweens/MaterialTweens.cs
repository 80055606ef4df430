using System.Numerics;
using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.Tweens;

/// <summary>
/// Tweens of a material's colour, alpha, main-texture offset and float properties. A material is not
/// in a scene, so each takes the object that draws with it: the tween runs in that object's scene and
/// dies with it.
/// </summary>
public static class MaterialTweens
{
    /// <summary>The alpha of the material's colour, the other channels kept.</summary>
    public static Tweener<float> FadeTo(this Material material, float endAlpha, float duration, SceneObject user) =>
        Link(user, Of(user).To(() => material.Color.A, a => material.Color = material.Color with { A = a }, endAlpha, duration));

    public static Tweener<Color> ColorTo(this Material material, Color endValue, float duration, SceneObject user) =>
        Link(user, Of(user).To(() => material.Color, c => material.Color = c, endValue, duration));

    public static Tweener<Vector2> OffsetTo(this Material material, Vector2 endValue, float duration, SceneObject user) =>
        Link(user, Of(user).To(() => material.MainTextureOffset, v => material.MainTextureOffset = v, endValue, duration));

    /// <summary>The x of the main-texture offset, y kept.</summary>
    public static Tweener<float> OffsetXTo(this Material material, float endValue, float duration, SceneObject user) =>
        Link(user, Of(user).To(() => material.MainTextureOffset.X, x => material.MainTextureOffset = material.MainTextureOffset with { X = x }, endValue, duration));

    /// <summary>A named float property.</summary>
    public static Tweener<float> FloatTo(this Material material, string property, float endValue, float duration, SceneObject user) =>
        Link(user, Of(user).To(() => material.GetFloat(property), v => material.SetFloat(property, v), endValue, duration));

    private static TweenSystem Of(SceneObject user)
    {
        ArgumentNullException.ThrowIfNull(user);
        return TweenSystem.Of(user.Scene ?? throw new InvalidOperationException($"'{user.Name}' is not in a scene"));
    }

    private static Tweener<T> Link<T>(SceneObject user, Tweener<T> tween)
    {
        tween.SetLink(user);
        return tween;
    }
}
