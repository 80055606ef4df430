using System.Security.Cryptography;
using System.Text;
using KnightLane.Engine.Services;

namespace KnightLane.Engine.Tests.Services;

/// <summary>The device id: a digest of the machine id that never shows the id itself, the same on every start.</summary>
public sealed class DeviceIdTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kl-device").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string File(string name, string? text)
    {
        string path = Path.Combine(dir, name);
        if (text is not null)
        {
            System.IO.File.WriteAllText(path, text);
        }

        return path;
    }

    /// <summary>The first 16 bytes of SHA-256 over "KnightLane device:" and the id, in lower-case hex, worked out here on its own.</summary>
    private static string Digest(string raw) =>
        string.Concat(SHA256.HashData(Encoding.UTF8.GetBytes("KnightLane device:" + raw)).Take(16).Select(b => b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture)));

    [Theory]
    [InlineData("4c4c4544003510528056b4c04f513232\n", null, "4c4c4544003510528056b4c04f513232")]
    [InlineData(null, "  0f1e2d3c4b5a69788796a5b4c3d2e1f0 \n", "0f1e2d3c4b5a69788796a5b4c3d2e1f0")] // the second file when the first is missing
    [InlineData("aaaa", "bbbb", "aaaa")]
    public void The_id_is_a_digest_of_the_first_machine_id_file_and_never_the_id(string? first, string? second, string raw)
    {
        string[] files = [File("machine-id", first), File("dbus-machine-id", second)];

        string id = PlatformInfo.ComputeDeviceId(files);

        Assert.Equal(Digest(raw), id);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.DoesNotContain(raw, id, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(id, PlatformInfo.ComputeDeviceId(files)); // read again, as on the next start
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_machine_id_the_machine_and_user_names_stand_in(bool emptyFile)
    {
        string[] files = [File("machine-id", emptyFile ? " \n" : null)];

        Assert.Equal(Digest(Environment.MachineName + "/" + Environment.UserName), PlatformInfo.ComputeDeviceId(files));
    }
}
