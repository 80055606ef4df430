namespace KnightLane.Engine.Rendering;

/// <summary>A renderer of a character's body: drawn like a mesh renderer, posed by the <see cref="AnimationController"/> above it.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>The bone the mesh hangs from, when the model names one.</summary>
    public Transform? rootBone;

    public SkinnedMeshRenderer() => mesh = PrimitiveMesh.Capsule;

    public Transform? RootBone { get => rootBone; set => rootBone = value; }
}
