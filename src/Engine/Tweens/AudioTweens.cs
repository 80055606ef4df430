using KnightLane.Engine.Audio;

namespace KnightLane.Engine.Tweens;

/// <summary>Tweens of an audio source's volume, linked to the source's object.</summary>
public static class AudioTweens
{
    public static Tweener<float> VolumeTo(this AudioSource source, float endValue, float duration)
    {
        var tween = TweenSystem.Of(source.Scene).To(() => source.volume, v => source.Volume = v, endValue, duration);
        tween.SetLink(source.SceneObject);
        return tween;
    }
}
