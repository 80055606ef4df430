namespace KnightLane.Engine;

/// <summary>
/// Names of the 32 object layers; scene data names layers, masks select them. Scene data may only name
/// layers that exist, so content cannot use up the table; code defines a new one by asking for it.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    /// <summary>Objects that bodies rest on and ground probes hit.</summary>
    public const int Ground = 8;

    /// <summary>Shots in flight: the window draws them only inside the main camera's <see cref="Rendering.Camera.WorldClip"/>.</summary>
    public const int Projectile = 9;

    private static readonly string?[] Names = new string?[32];
    private static readonly Lock Gate = new();

    static Layers()
    {
        Names[Default] = "Default";
        Names[1] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[4] = "Water";
        Names[UI] = "UI";
        Names[Ground] = "Ground";
        Names[Projectile] = "Projectile";
    }

    /// <summary>The index of a named layer, or null when no layer has that name.</summary>
    public static int? Find(string name)
    {
        lock (Gate)
        {
            int i = Array.IndexOf(Names, name);
            return i < 0 ? null : i;
        }
    }

    /// <summary>The index of a named layer, assigning the next free user layer (8 up) to a new name.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
        {
            int free = -1;
            for (int i = 0; i < Names.Length; i++)
            {
                if (Names[i] == name)
                {
                    return i;
                }
                if (free < 0 && i >= 8 && Names[i] is null)
                {
                    free = i;
                }
            }
            if (free < 0)
            {
                throw new InvalidOperationException($"no free layer for '{name}': all 32 layers are named");
            }
            Names[free] = name;
            return free;
        }
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A bit mask that selects the named layers.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            mask |= 1 << NameToLayer(name);
        }
        return mask;
    }
}
