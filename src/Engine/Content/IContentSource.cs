namespace KnightLane.Engine.Content;

/// <summary>Where scene data finds the content it names: the built-in store, or an asset bundle with the store behind it.</summary>
public interface IContentSource
{
    /// <summary>The named item of the type, or null when this source has none.</summary>
    object? Load(string name, Type type);
}
