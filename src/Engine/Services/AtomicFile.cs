using System.Text;

namespace KnightLane.Engine.Services;

/// <summary>
/// Writes a file so that readers see the old content or the new one, never a mix: temporary file,
/// flush, rename. A durable write also waits for the disk before the rename, so the new content
/// survives a power loss too; that costs a disk flush per file.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, bool durable = true) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text), durable);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool durable = true)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
                stream.Flush(durable);
            }
            File.Move(temp, full, true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }
}
