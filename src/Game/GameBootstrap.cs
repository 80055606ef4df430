using Base;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Input;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Serialization;
using KnightLane.Engine.Services;
using KnightLane.Engine.Threading;
using KnightLane.Engine.UI;

/// <summary>
/// The composition root of a game scene, shared by the program and the tests: the scene with its content,
/// settings, folders, platform identity, script environment, pointer routes and world clock, and the
/// scene files loaded into it.
/// </summary>
public static class GameBootstrap
{
    /// <summary>Makes the scene the game runs in, with everything it reaches through <see cref="Scene.Services"/>.</summary>
    /// <param name="contentFolder">The built-in content store, laid out like src/Content.</param>
    /// <param name="dataFolder">The persistent data folder (settings, downloads, logs).</param>
    /// <param name="platformName">The platform identity to report; null or empty reports the real one.</param>
    /// <param name="queue">The main-thread queue the scene drains; a new one when null.</param>
    /// <param name="sandbox">The script sandbox's bounds; the defaults when null.</param>
    public static Scene CreateScene(string contentFolder, string dataFolder, string? platformName = null, MainThreadQueue? queue = null,
        KnightLane.Engine.Scripting.Sandbox.SandboxSettings? sandbox = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentFolder);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        TypeRegistry.AddAssembly(typeof(LuaBehaviour).Assembly);
        var scene = new Scene(queue);
        SceneServices services = scene.Services;
        services.Folders = new AppFolders(dataFolder, contentFolder);
        services.PlatformOverride = string.IsNullOrEmpty(platformName) ? null : platformName;
        services.Settings = new SettingsStore(Path.Combine(dataFolder, "settings.json"));
        services.Content = new ContentStore(contentFolder);
        services.Lua = ScriptEnvironment.Create(sandbox);
        // The world clock follows the frames the program runs: real time in a window, the fixed step headless.
        services.Clock.FollowsFrames = true;
        scene.AddSystem(new InterfaceSystem());
        scene.AddSystem(new WorldPointerSystem());
        return scene;
    }

    /// <summary>Loads the content's scene file <paramref name="name"/> ("demo" for scenes/demo.scene) into the scene.</summary>
    /// <exception cref="FileNotFoundException">The content has no such scene.</exception>
    public static IReadOnlyList<SceneObject> LoadScene(Scene scene, string name)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ContentStore content = scene.Services.Content ?? throw new InvalidOperationException("the scene has no content store");
        string path = content.FindScene(name) ?? throw new FileNotFoundException($"no scene '{name}' in {Path.Combine(content.Root, "scenes")}");
        Scene.Current = scene;
        return SceneLoader.LoadInto(scene, File.ReadAllBytes(path), content, Path.GetFileName(path));
    }

    /// <summary>
    /// Collects the garbage of loading once, after the first frame (which starts every script): what the scene
    /// keeps then sits in the oldest generation, so that steady frames, which allocate little, only ever need
    /// young collections. The program calls it once the first frame is drawn, so start-up does not wait for it.
    /// </summary>
    public static void SettleAfterLoading() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

    /// <summary>Lets go of what the scene holds outside managed memory: its script environment; writes the settings still pending.</summary>
    public static void Release(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Services.Lua?.Dispose();
        scene.Services.Lua = null;
        try
        {
            scene.Services.Settings?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KnightLane.Engine.Logging.Log.Exception(e, "the settings could not be written at exit");
        }
    }
}
