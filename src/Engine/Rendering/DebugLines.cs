using System.Numerics;

namespace KnightLane.Engine.Rendering;

/// <summary>The current scene's debug lines (<see cref="Services.SceneServices.DebugLines"/>), reached by name.</summary>
public static class DebugLines
{
    private static readonly IReadOnlyList<(Vector3 From, Vector3 To, Color Color, float Until)> None = [];

    public static bool Enabled
    {
        get => Scene.Current?.Services.DebugLines.Enabled ?? false;
        set
        {
            if (Scene.Current is { } scene)
            {
                scene.Services.DebugLines.Enabled = value;
            }
        }
    }

    public static void Draw(Vector3 from, Vector3 to, Color color, float duration = 0)
    {
        if (Scene.Current is { } scene)
        {
            scene.Services.DebugLines.Draw(from, to, color, scene.Time.Time + duration);
        }
    }

    /// <summary>The lines to draw this frame.</summary>
    public static IReadOnlyList<(Vector3 From, Vector3 To, Color Color, float Until)> Current => Scene.Current?.Services.DebugLines.Current ?? None;

    /// <summary>Drops lines whose time is over.</summary>
    public static void Age(float now) => Scene.Current?.Services.DebugLines.Age(now);
}
