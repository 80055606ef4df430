namespace KnightLane.Engine;

/// <summary>
/// A scene-wide service driven by the frame loop (physics, tweens): called after the components' calls of each
/// phase, and once before the components' updates.
/// </summary>
public interface ISceneSystem
{
    /// <summary>Before the components' updates, after the fixed steps.</summary>
    void PreUpdate(Scene scene)
    {
    }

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
