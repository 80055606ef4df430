namespace KnightLane.Engine.Rendering;

/// <summary>A component that hears the animation events of the <see cref="AnimationController"/> on its object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string value1, string value2);
}
