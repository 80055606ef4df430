namespace KnightLane.Engine.Rendering;

/// <summary>A renderer of a still mesh.</summary>
public class MeshRenderer : Renderer
{
}
