using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Rendering;

namespace KnightLane.App.Tests;

/// <summary>Selects a Knight unit of a battle the way the player does: a click on it (none under the joystick).</summary>
internal static class KnightClick
{
    private const float Step = 1f / 30f;

    /// <summary>True once a unit is selected.</summary>
    public static bool SelectOne(Scene scene)
    {
        var camera = Camera.Main!;
        var screen = scene.ScreenSize;
        foreach (var unit in scene.Objects.Where(o => !o.IsDestroyed && o.CompareTag("Knight") && o.Name.StartsWith("entity", StringComparison.Ordinal)).ToList())
        {
            var p = camera.WorldToScreenPoint(unit.Transform.Position + new Vector3(0, 0.6f, 0));
            if (p.Y < camera.InsetBottom + 200 && p.X < screen.X * 0.3f)
            {
                continue;
            }
            scene.Input.MousePosition = new Vector2(p.X, p.Y);
            scene.Input.SetMouseButton(0, true);
            scene.Tick(Step);
            scene.Input.SetMouseButton(0, false);
            scene.Tick(Step);
            scene.Tick(Step);
            if (GameManager.Instance!.HaveSelectEntity())
            {
                return true;
            }
        }
        return false;
    }
}
