/*
 * Parses the pack arguments and runs one of two jobs: packing a folder through ContentPacker, or
 * writing a new signing key pair. Run first reads the whole argument list, then checks that the
 * pieces fit together, and only then touches files. It returns 0 on success, 2 for wrong usage and
 * 1 when the work fails with one of the exceptions it catches, with the reason written to the
 * given output.
 */
using System.Globalization;
using System.Security.Cryptography;

namespace KnightLane.DevServer.Packing;

/// <summary>
/// The "pack" verb: <c>pack SOURCE_DIR OUT_DIR [--platform NAME]... [--key FILE --release N]</c>, and
/// <c>pack --new-key FILE</c>, which writes a new private key to FILE (readable by its owner only) and
/// its public key, the client's setting, to FILE.pub.
/// </summary>
public static class PackCommand
{
    public const string Usage = "usage: pack SOURCE_DIR OUT_DIR [--platform NAME]... [--key FILE --release N] | pack --new-key FILE";

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        var positional = new List<string>();
        var platforms = new List<string>();
        string? keyFile = null, newKeyFile = null;
        long? release = null;
        for (int i = 0; i < args.Count; i++)
        {
            // An option in last place has no value, fails its "when" test and ends in the default
            // case as unknown. A value is taken as it stands, even if it begins with "--".
            bool hasValue = i + 1 < args.Count;
            switch (args[i])
            {
                case "--platform" when hasValue:
                    platforms.Add(args[++i]);
                    break;
                case "--key" when hasValue:
                    keyFile = args[++i];
                    break;
                case "--new-key" when hasValue:
                    newKeyFile = args[++i];
                    break;
                case "--release" when hasValue:
                    // Digits only: "7" passes, "-7" and "1.5" do not. The increment has already
                    // moved i to the value, so args[i] in the message shows that.
                    if (!long.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out long n))
                    {
                        output.WriteLine($"--release takes a whole number, not '{args[i]}'; {Usage}");
                        return 2;
                    }
                    release = n;
                    break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal))
                    {
                        output.WriteLine($"unknown option '{args[i]}'; {Usage}");
                        return 2;
                    }
                    positional.Add(args[i]);
                    break;
            }
        }
        try
        {
            if (newKeyFile is not null)
            {
                return positional.Count == 0 ? NewKey(newKeyFile, output) : Fail(output, Usage);
            }
            if (positional.Count != 2)
            {
                return Fail(output, Usage);
            }
            // True when just one of the two is given; this is what makes release!.Value below
            // valid whenever there is a key.
            if ((keyFile is null) != (release is null))
            {
                return Fail(output, "--key FILE and --release N go together; " + Usage);
            }
            // A using declaration accepts null, so the unsigned case needs no branch of its own.
            using var key = keyFile is null ? null : ContentSignature.ImportPrivateKey(File.ReadAllText(keyFile));
            var result = ContentPacker.Pack(positional[0], positional[1], platforms, key is null ? null : new PackSigning(key, release!.Value));
            foreach (var folder in result.PlatformFolders)
            {
                output.WriteLine($"packed {result.Versions.Count} bundles into {folder}" + (key is null ? "" : $", signed as release {release}"));
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or CryptographicException)
        {
            output.WriteLine("pack failed: " + e.Message);
            return 1;
        }
    }

    /// <summary>Writes a new key pair: the private key to <paramref name="path"/>, the public key to <paramref name="path"/>.pub.</summary>
    public static ECDsa WriteNewKey(string path)
    {
        // The caller owns the returned key and must dispose of it, as NewKey does.
        var key = ContentSignature.NewKey();
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // CreateNew throws if the file exists, so an earlier private key is not overwritten; Run
        // reports that as a failure with code 1.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // Setting UnixCreateMode throws on Windows. Elsewhere the mode applies from the file's
        // creation, leaving no moment with wider rights.
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var writer = new StreamWriter(full, System.Text.Encoding.ASCII, options))
        {
            writer.Write(ContentSignature.PrivateKeyPem(key));
        }
        // Written second, so that an existing private key stops the method before its .pub file is
        // replaced.
        File.WriteAllText(full + ".pub", ContentSignature.PublicKeyText(key) + "\n");
        return key;
    }

    private static int NewKey(string path, TextWriter output)
    {
        using var key = WriteNewKey(path);
        output.WriteLine($"wrote the private key to {Path.GetFullPath(path)} and the public key to {Path.GetFullPath(path)}.pub");
        output.WriteLine("public key (the client's ContentPublicKey setting): " + ContentSignature.PublicKeyText(key));
        return 0;
    }

    private static int Fail(TextWriter output, string message)
    {
        output.WriteLine(message);
        return 2;
    }
}
