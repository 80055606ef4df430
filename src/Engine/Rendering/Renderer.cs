using KnightLane.Engine.Serialization;

namespace KnightLane.Engine.Rendering;

/// <summary>
/// Draws a primitive mesh with the object's transform and a list of shared materials, one per sub-mesh.
/// Shared materials are content that many renderers may use at once; <see cref="Materials"/> gives this
/// renderer copies of its own. Enabled renderers belong to their scene's <see cref="RenderSystem"/>.
/// </summary>
public abstract class Renderer : Component
{
    public PrimitiveMesh mesh = PrimitiveMesh.Cube;

    /// <summary>The shared materials; scene data may also name a single one as "sharedMaterial".</summary>
    [SceneDataAlias("sharedMaterial")]
    public Material[] sharedMaterials = [];

    /// <summary>Order among renderers drawn in the same pass; higher draws later (on top).</summary>
    public int sortingOrder;

    [NonSerialized]
    private bool ownsMaterials;

    [NonSerialized]
    private RenderSystem? system;

    public PrimitiveMesh Mesh { get => mesh; set => mesh = value; }

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>The first shared material; setting it replaces the first (or only) entry.</summary>
#pragma warning disable IDE1006 // scripts and content use this name
    public Material? sharedMaterial
#pragma warning restore IDE1006
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value is null)
            {
                sharedMaterials = [];
            }
            else if (sharedMaterials.Length == 0)
            {
                sharedMaterials = [value];
            }
            else
            {
                var copy = (Material[])sharedMaterials.Clone();
                copy[0] = value;
                sharedMaterials = copy;
            }
            ownsMaterials = false;
        }
    }

    public Material? SharedMaterial { get => sharedMaterial; set => sharedMaterial = value; }

    /// <summary>The shared materials in order; setting takes a copy of the list (the materials themselves stay shared).</summary>
    public IReadOnlyList<Material> SharedMaterials
    {
        get => sharedMaterials;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sharedMaterials = [.. value];
            ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own first material: the first read copies the shared ones so changes stay local.</summary>
    public Material Material
    {
        get
        {
            var own = Materials;
            if (own.Count == 0)
            {
                sharedMaterials = [new Material()];
                ownsMaterials = true;
            }
            return sharedMaterials[0];
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sharedMaterial = value;
            ownsMaterials = true;
        }
    }

    /// <summary>This renderer's own materials: copies of the shared ones made on the first read.</summary>
    public IReadOnlyList<Material> Materials
    {
        get
        {
            if (!ownsMaterials)
            {
                var copies = new Material[sharedMaterials.Length];
                for (int i = 0; i < copies.Length; i++)
                {
                    copies[i] = new Material(sharedMaterials[i]);
                }
                sharedMaterials = copies;
                ownsMaterials = true;
            }
            return sharedMaterials;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sharedMaterials = [.. value];
            ownsMaterials = true;
        }
    }

#pragma warning disable IDE1006 // the names scripts use
    /// <summary>Same as <see cref="Materials"/>.</summary>
    public IReadOnlyList<Material> materials { get => Materials; set => Materials = value; }
#pragma warning restore IDE1006

    protected override void OnEnable()
    {
        system = Scene.GetOrAddSystem<RenderSystem>();
        system.Add(this);
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        system = null;
    }
}
