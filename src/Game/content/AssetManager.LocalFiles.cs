using System.Collections;
using System.Text;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Routines;
using KnightLane.Engine.Net;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;

/// <summary>Local text files below the bundle folder, and built-in images and materials.</summary>
public partial class AssetManager
{
    /// <summary>The lines of the bundle folder + <paramref name="fileName"/> + ".txt"; an unreadable file gives the lines read so far. A name that leaves the folder or is no regular file is refused.</summary>
    public List<string> LoadTxtFile(string fileName) => ReadLines(ScriptFiles.ForRead(fileName + ".txt", nameof(fileName)));

    /// <summary>Deletes the bundle folder + <paramref name="fileName"/> + ".txt"; a missing file is no error. A name that leaves the folder, or a file of the content update, is refused.</summary>
    public void DeleteTxtFile(string fileName) => File.Delete(ScriptFiles.ForWrite(fileName + ".txt", nameof(fileName)));

    /// <summary>
    /// Reads a UTF-8 text file line by line (byte-order mark skipped, any line end); the path is relative to
    /// the persistent data folder (for example "uiresources/config/nodes/quest.json"), and the program's logs
    /// and keys are refused.
    /// </summary>
    public static List<string> readFile(string path) => ReadLines(ScriptFiles.ForDataRead(path, nameof(path)));

    /// <summary>Reads a UTF-8 text file line by line; an unreadable file gives the lines read so far and one log line.</summary>
    internal static List<string> ReadLines(string path)
    {
        var lines = new List<string>();
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            while (reader.ReadLine() is { } line)
            {
                lines.Add(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("file is exist:" + path);
        }
        return lines;
    }

    public Texture? LoadImage(string resourceName) => StaticLoadImage(resourceName);

    /// <summary>The built-in texture "warresource/" + name, or null (logged).</summary>
    public static Texture? StaticLoadImage(string resourceName) => BuiltIn<Texture>(resourceName);

    /// <summary>Shows the built-in texture on the interface image of <paramref name="target"/>.</summary>
    public void ReadImage(string imageName, Transform target) => ShowOn(target, LoadImage(imageName));

    /// <summary>The built-in material "warresource/" + name, or null (logged).</summary>
    public static Material? StaticLoadMat(string resourceName) => BuiltIn<Material>(resourceName);

    /// <summary>Fetches an image from an address and shows it on the interface image of <paramref name="target"/>.</summary>
    public Routine loadImageAssetFromUrl(string url, Transform target)
    {
        ScriptHosts.Check(url, nameof(url));
        return StartRoutine(ImageFromUrl(url, target));
    }

    /// <summary>A whole-texture sprite with its pivot at the centre, set on the target's interface image.</summary>
    internal static void ShowOn(Transform target, Texture? texture)
    {
        ArgumentNullException.ThrowIfNull(target);
        var image = target.SceneObject.GetComponent<Image>() ?? throw new InvalidOperationException($"'{target.SceneObject.Name}' has no Image");
        image.Sprite = texture is null ? null : Sprite.Whole(texture);
    }

    private static T? BuiltIn<T>(string resourceName) where T : class
    {
        var found = ContentStore.Current?.Load<T>(BuiltInFolder + resourceName);
        if (found is null)
        {
            Log.Info(resourceName + " is null");
        }
        return found;
    }

    private static IEnumerator ImageFromUrl(string url, Transform target)
    {
        var get = new HttpGet(url);
        yield return get;
        if (get.Error is not null)
        {
            throw new IOException($"image '{url}' could not be fetched: {get.Error}");
        }
        var (w, h) = ImageSize.Read(get.Bytes);
        ShowOn(target, new Texture(Path.GetFileNameWithoutExtension(url), get.Bytes!, w, h));
    }
}
