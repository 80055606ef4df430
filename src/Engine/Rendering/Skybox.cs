namespace KnightLane.Engine.Rendering;

/// <summary>The sky drawn behind the world of the camera on the same object: the material's texture, or its colour.</summary>
public sealed class Skybox : Component
{
    public Material? material;

    public Material? Material { get => material; set => material = value; }
}
