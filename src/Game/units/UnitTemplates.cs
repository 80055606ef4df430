using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Logging;

/// <summary>Copies of built-in templates made in a given scene: projectiles and effects land in the scene of the unit that made them.</summary>
public static class UnitTemplates
{
    /// <summary>A top-level copy in <paramref name="scene"/> of the built-in template at <paramref name="path"/> below "warresource/"; a missing one is logged and raised.</summary>
    public static SceneObject Instantiate(Scene scene, string path)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(path);
        SceneObject? template = ContentStore.Current?.Load<SceneObject>(AssetManager.BuiltInFolder + path);
        if (template is null)
        {
            Log.Info("obj is null:" + path);
            throw new ArgumentException($"no template '{AssetManager.BuiltInFolder + path}' in the built-in store", nameof(path));
        }

        SceneObject copy = scene.Instantiate(template);
        copy.Name = template.Name;
        return copy;
    }
}
