namespace KnightLane.Engine.Rendering;

/// <summary>The meshes the backends can draw: unit-sized shapes centred on the object.</summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Ring,
}
