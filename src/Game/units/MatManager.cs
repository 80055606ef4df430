using KnightLane.Engine;
using KnightLane.Engine.Rendering;

/// <summary>
/// The cache of origin material sets: per set key (unit type and side) and renderer path, one list of copies of a
/// template material carrying the renderer's own colours and textures, shared by every unit built from the same model.
/// The cache is process-wide and outlives scenes (the lists are content shared by every scene that builds the same
/// model); a lock keeps it whole when scenes run on several threads.
/// </summary>
public class MatManager : Component
{
    /// <summary>The current scene's component.</summary>
    public static MatManager? Instance
    {
        get => Scene.Current?.Services.Instance<MatManager>();
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().SetInstance(value);
    }

    private static readonly Dictionary<string, Dictionary<string, List<Material>>> matList = new(StringComparer.Ordinal);
    private static readonly Lock CacheLock = new();

    /// <summary>The origin list of <paramref name="renderer"/> under <paramref name="key"/>, built from the template <paramref name="matPath"/> on first use.</summary>
    public static List<Material> GetMat(string key, MeshRenderer renderer, string matPath) => GetMat(key, (Renderer)renderer, matPath);

    /// <summary>The origin list of a skinned-mesh renderer, as for a mesh renderer.</summary>
    public static List<Material> GetMat(string key, SkinnedMeshRenderer renderer, string matPath) => GetMat(key, (Renderer)renderer, matPath);

    /// <summary>
    /// The renderer's path: its own name and those of its ancestors that have a parent, from the renderer up, then
    /// its own name once more (a renderer "Body" under "character" of the root gives "BodycharacterBody").
    /// </summary>
    public static string RendererPath(Transform renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var path = new System.Text.StringBuilder(renderer.Name);
        for (Transform? t = renderer.Parent; t?.Parent is not null; t = t.Parent)
        {
            path.Append(t.Name);
        }

        return path.Append(renderer.Name).ToString();
    }

    private static List<Material> GetMat(string key, Renderer renderer, string matPath)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(renderer);
        lock (CacheLock)
        {
            if (!matList.TryGetValue(key, out var byPath))
            {
                matList[key] = byPath = new Dictionary<string, List<Material>>(StringComparer.Ordinal);
            }

            string path = RendererPath(renderer.Transform);
            if (byPath.TryGetValue(path, out var list))
            {
                return list;
            }

            byPath[path] = list = [];
            bool keepOwn = renderer.SceneObject.Name is "shadow" or "selected";
            foreach (Material m in renderer.SharedMaterials)
            {
                Material? template = AssetManager.StaticLoadMat(matPath);
                var copy = template is null ? new Material() : new Material(template);
                copy.Color = m.Color;
                copy.MainTexture = m.MainTexture;
                copy.SetFloat("_Intensity", 2);
                list.Add(keepOwn ? m : copy);
            }

            return list;
        }
    }

    protected override void Awake() => Scene.Services.SetInstance(this);

    protected override void OnDestroy() => Scene.Services.ClearInstance(this);
}
