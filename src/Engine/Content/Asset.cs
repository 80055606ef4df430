namespace KnightLane.Engine.Content;

/// <summary>Base of content loaded by name: texts, materials, textures, audio clips.</summary>
public abstract class Asset
{
    /// <summary>The asset's name: its file name without the type's extension.</summary>
    public string Name { get; set; } = "";

    public override string ToString() => Name;
}
