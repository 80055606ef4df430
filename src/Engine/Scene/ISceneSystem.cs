namespace KnightLane.Engine;

/// <summary>A scene-wide service driven by the frame loop (physics, tweens): called after the components' calls of each phase.</summary>
public interface ISceneSystem
{
    void FixedStep(Scene scene)
    {
    }

    void Update(Scene scene)
    {
    }

    void LateUpdate(Scene scene)
    {
    }
}
