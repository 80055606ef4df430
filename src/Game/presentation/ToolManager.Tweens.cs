using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.Tweens;
using KnightLane.Engine.UI;

public partial class ToolManager
{
    /// <summary>Uniform scale to <paramref name="scaleValue"/> after the delay.</summary>
    public void DOScale(Transform transform, float scaleValue, float durTime, float delayTime) =>
        Alive(transform).ScaleTo(scaleValue, durTime).SetDelay(delayTime);

    public void DoScale(Transform transform, Vector3 endValue, float durTime, float delayTime) =>
        Alive(transform).ScaleTo(endValue, durTime).SetDelay(delayTime);

    /// <summary>World rotation to the Euler angles in degrees, the short way, after the delay.</summary>
    public void DoRotate(Transform transform, Vector3 endValue, float durTime, float delayTime) =>
        Alive(transform).RotateTo(endValue, durTime).SetDelay(delayTime);

    /// <summary>World position to <paramref name="endValue"/> after the delay.</summary>
    public void DoMove(Transform transform, Vector3 endValue, float durTime, float delayTime) =>
        Alive(transform).MoveTo(endValue, durTime).SetDelay(delayTime);

    public void DoLocalMove(Transform transform, Vector3 endValue, float durTime, float delayTime) =>
        Alive(transform).LocalMoveTo(endValue, durTime).SetDelay(delayTime);

    /// <summary>
    /// Local position to the local position <paramref name="targetTrans"/> has now; on arrival the target's child
    /// "effect" is switched on and the flown object destroyed.
    /// </summary>
    public void DoLocalFly(Transform transform, Transform targetTrans, float durTime, float delayTime)
    {
        var flown = Alive(transform);
        var target = Alive(targetTrans);
        flown.LocalMoveTo(target.LocalPosition, durTime).SetDelay(delayTime).OnComplete(() =>
        {
            if (EngineObject.IsAlive(target.SceneObject) && target.FindChild("effect") is { } effect)
            {
                effect.SceneObject.SetActive(true);
            }

            flown.SceneObject.Scene?.Destroy(flown.SceneObject);
        });
    }

    /// <summary>Local yaw to <paramref name="angle"/> degrees over half a second, the short way, pitch and roll kept.</summary>
    public void UpdateRotation(SceneObject obj, float angle)
    {
        var t = Alive(obj).Transform;
        Vector3 e = t.LocalEulerAngles;
        t.LocalRotateTo(new Vector3(e.X, angle, e.Z), 0.5f);
    }

    /// <summary>Anchored position of the object's interface rectangle after the delay.</summary>
    public void DOAnchorPos(SceneObject obj, Vector2 endPos, float duration, float delayTime) =>
        Rect(obj).AnchorPosTo(endPos, duration).SetDelay(delayTime);

    /// <summary>Anchored y to <paramref name="endValue"/> and back to <paramref name="startValue"/>, each over the duration with out-sine; once.</summary>
    public void MoveUpDownInOutSine(SceneObject itemObj, float startValue, float endValue, float duration)
    {
        var rect = Rect(itemObj);
        var sequence = TweenSystem.Of(Scene).Sequence();
        sequence.SetLink(itemObj);
        sequence.Append(rect.AnchorPosYTo(endValue, duration).SetEase(Ease.OutSine));
        sequence.Append(rect.AnchorPosYTo(startValue, duration).SetEase(Ease.OutSine));
    }

    /// <summary>The object's text types <paramref name="content"/> over the time, rich-text tags kept whole.</summary>
    public void DOText(SceneObject obj, string content, float durtime) => Need<Text>(obj, nameof(Text)).TypeText(content, durtime);

    /// <summary>Alpha of the text's colour after the delay.</summary>
    public void DOTextFade(Transform transform, float endValue, float durTime, float delayTime) =>
        Need<Text>(transform, nameof(Text)).FadeTo(endValue, durTime).SetDelay(delayTime);

    /// <summary>Alpha of the image's colour after the delay.</summary>
    public void DOImageFade(Transform transform, float endValue, float durTime, float delayTime) =>
        Need<Image>(transform, nameof(Image)).FadeTo(endValue, durTime).SetDelay(delayTime);

    /// <summary>Image alpha to 0 over half the time, then back to 1 over the other half.</summary>
    public void DOImageFadeInOut(Transform transform, float durTime)
    {
        var image = Need<Image>(transform, nameof(Image));
        image.FadeTo(0f, durTime * 0.5f).OnComplete(() => image.FadeTo(1f, durTime * 0.5f));
    }

    /// <summary>Alpha of the colour of the image's material after the delay.</summary>
    public void DOMatFade(SceneObject gameObject, float endValue, float durTime, float delayTime)
    {
        var image = Need<Image>(gameObject, nameof(Image));
        var material = image.material ?? throw new InvalidOperationException($"the image of '{gameObject.Name}' has no material");
        material.FadeTo(endValue, durTime, gameObject).SetDelay(delayTime);
    }

    /// <summary>The same on the material the object's <see cref="CustomImage"/> draws with, after its modifiers.</summary>
    public void DOCustomMatFade(SceneObject gameObject, float endValue, float durTime, float delayTime)
    {
        var image = Need<CustomImage>(gameObject, nameof(CustomImage));
        var material = image.GetModifiedMaterial(image.material)
            ?? throw new InvalidOperationException($"the image of '{gameObject.Name}' has no material");
        material.FadeTo(endValue, durTime, gameObject).SetDelay(delayTime);
    }

    /// <summary>The x of the image material's main-texture offset, y kept.</summary>
    public void DoToFloat(Transform transform, float endProgress, float aniTime)
    {
        var image = Need<Image>(transform, nameof(Image));
        var material = image.material ?? throw new InvalidOperationException($"the image of '{transform.Name}' has no material");
        material.OffsetXTo(endProgress, aniTime, transform.SceneObject);
    }

    /// <summary>The value of the object's slider.</summary>
    public void DoToSliderFloat(Transform transform, float endProgress, float aniTime) =>
        Need<Slider>(transform, nameof(Slider)).ValueTo(endProgress, aniTime);

    private static Transform Alive(Transform? transform) =>
        transform is not null && EngineObject.IsAlive(transform.SceneObject) ? transform : throw new InvalidOperationException("the transform is missing or destroyed");

    private static SceneObject Alive(SceneObject? obj) =>
        EngineObject.IsAlive(obj) ? obj! : throw new InvalidOperationException("the object is missing or destroyed");

    private static RectTransform Rect(SceneObject? obj) =>
        Alive(obj).RectTransform ?? throw new InvalidOperationException($"'{obj!.Name}' is not an interface element");
}
