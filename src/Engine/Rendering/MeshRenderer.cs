namespace KnightLane.Engine.Rendering;

/// <summary>Draws a primitive mesh with the object's transform and a shared material.</summary>
public class MeshRenderer : Component
{
    public PrimitiveMesh mesh = PrimitiveMesh.Cube;
    public Material? sharedMaterial;

    public PrimitiveMesh Mesh { get => mesh; set => mesh = value; }

    public Material? SharedMaterial { get => sharedMaterial; set => sharedMaterial = value; }

    /// <summary>This renderer's own material: the first read copies the shared one so changes stay local.</summary>
    public Material Material
    {
        get
        {
            if (sharedMaterial is null || !ownsMaterial)
            {
                sharedMaterial = sharedMaterial is null ? new Material() : new Material(sharedMaterial);
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            ownsMaterial = true;
        }
    }

    [NonSerialized]
    private bool ownsMaterial;
}
