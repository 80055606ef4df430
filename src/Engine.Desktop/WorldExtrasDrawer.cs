using System.Numerics;
using KnightLane.Engine.Rendering;
using Raylib_cs;

namespace KnightLane.Engine.Desktop;

/// <summary>What is drawn around the world pass: the camera's sky box behind it and 3-D texts over it.</summary>
internal static class WorldExtrasDrawer
{
    /// <summary>Fills the screen with the sky of the camera's <see cref="Skybox"/>: its material's texture, else its colour.</summary>
    public static void DrawSky(Camera camera)
    {
        if (camera.GetComponent<Skybox>() is not { Enabled: true, material: { } material })
        {
            return;
        }
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        if (material.MainTexture is { } texture)
        {
            var gpu = RaylibBackend.Upload(texture);
            Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, InterfaceDrawer.ToRay(material.Color));
        }
        else
        {
            Raylib.DrawRectangle(0, 0, w, h, InterfaceDrawer.ToRay(material.Color));
        }
    }

    /// <summary>Draws every enabled <see cref="TextMesh"/> in front of the camera at its projected point, sized by its distance.</summary>
    public static void DrawTextMeshes(Scene scene, Camera camera)
    {
        var screen = scene.ScreenSize;
        float pixelsPerUnitAtOne = screen.Y / (2 * MathF.Tan(camera.fieldOfView * MathF.PI / 360f));
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++) // by index: a foreach over the interface would allocate every frame
        {
            var obj = objects[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy || obj.GetComponent<TextMesh>() is not { Enabled: true } mesh || mesh.text.Length == 0)
            {
                continue;
            }
            var p = camera.WorldToScreenPoint(mesh.Transform.Position);
            if (!(p.Z > camera.nearClipPlane))
            {
                continue;
            }
            float worldHeight = mesh.fontSize * mesh.characterSize * 0.1f * mesh.Transform.LossyScale.Y;
            float pixels = camera.orthographic ? worldHeight * screen.Y / (2 * camera.orthographicSize) : worldHeight * pixelsPerUnitAtOne / p.Z;
            if (pixels < 1)
            {
                continue;
            }
            string shown = Scripting.LuaBytes.ForDisplay(mesh.text);
            var size = InterfaceDrawer.Measure(shown, (int)pixels);
            int col = (int)mesh.anchor % 3;
            int row = (int)mesh.anchor / 3;
            float x = p.X - col * size.X / 2;
            float y = screen.Y - p.Y - row * size.Y / 2;
            Raylib.DrawTextEx(Raylib.GetFontDefault(), shown, new Vector2(x, y), (int)pixels, pixels / 10f, InterfaceDrawer.ToRay(mesh.color));
        }
    }
}
