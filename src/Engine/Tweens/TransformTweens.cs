using System.Numerics;

namespace KnightLane.Engine.Tweens;

/// <summary>Tweens of a transform's scale, position and rotation and of an interface rectangle's anchored position, linked to the transform's object.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> ScaleTo(this Transform transform, float endValue, float duration) =>
        transform.ScaleTo(new Vector3(endValue), duration);

    public static Tweener<Vector3> ScaleTo(this Transform transform, Vector3 endValue, float duration) =>
        Link(transform, Of(transform).To(() => transform.LocalScale, v => transform.LocalScale = v, endValue, duration));

    /// <summary>World position to <paramref name="endValue"/>.</summary>
    public static Tweener<Vector3> MoveTo(this Transform transform, Vector3 endValue, float duration) =>
        Link(transform, Of(transform).To(() => transform.Position, v => transform.Position = v, endValue, duration));

    public static Tweener<Vector3> LocalMoveTo(this Transform transform, Vector3 endValue, float duration) =>
        Link(transform, Of(transform).To(() => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration));

    /// <summary>World rotation to the Euler angles (degrees), the short way.</summary>
    public static Tweener<Quaternion> RotateTo(this Transform transform, Vector3 endEulerAngles, float duration) =>
        transform.RotateTo(EulerMath.FromEuler(endEulerAngles), duration);

    /// <summary>World rotation to <paramref name="endValue"/>, the short way.</summary>
    public static Tweener<Quaternion> RotateTo(this Transform transform, Quaternion endValue, float duration) =>
        Link(transform, Of(transform).To(() => transform.Rotation, v => transform.Rotation = v, endValue, duration));

    /// <summary>Local rotation to the Euler angles (degrees), the short way.</summary>
    public static Tweener<Quaternion> LocalRotateTo(this Transform transform, Vector3 endEulerAngles, float duration) =>
        Link(transform, Of(transform).To(() => transform.LocalRotation, v => transform.LocalRotation = v, EulerMath.FromEuler(endEulerAngles), duration));

    /// <summary>Anchored position of an interface rectangle.</summary>
    public static Tweener<Vector2> AnchorPosTo(this RectTransform rect, Vector2 endValue, float duration) =>
        Link(rect, Of(rect).To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, endValue, duration));

    /// <summary>The y of an interface rectangle's anchored position, x left as it is.</summary>
    public static Tweener<float> AnchorPosYTo(this RectTransform rect, float endValue, float duration) =>
        Link(rect, Of(rect).To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, v), endValue, duration));

    internal static TweenSystem Of(Transform transform) =>
        TweenSystem.Of(transform.SceneObject.Scene ?? throw new InvalidOperationException($"'{transform.Name}' is not in a scene"));

    private static Tweener<T> Link<T>(Transform transform, Tweener<T> tween)
    {
        tween.SetLink(transform.SceneObject);
        return tween;
    }
}
