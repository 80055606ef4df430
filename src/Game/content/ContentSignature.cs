using System.Globalization;
using System.Security.Cryptography;
using System.Text;

/// <summary>
/// Detached signatures of published content lists (the version list and the root manifest): the
/// file "NAME.sig" holds a release number and an ECDSA P-256 / SHA-256 signature over the file's
/// name, that release and the file's bytes, so a list cannot pass for another file or another
/// release. Written by the packer with the private key, checked by the client with the public key.
/// </summary>
public static class ContentSignature
{
    public const string Extension = ".sig";

    /// <summary>The signature file's text for <paramref name="content"/> published as <paramref name="fileName"/>.</summary>
    public static string Sign(ECDsa privateKey, string fileName, long release, ReadOnlySpan<byte> content)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        ArgumentOutOfRangeException.ThrowIfNegative(release);
        byte[] signature = privateKey.SignData(Covered(fileName, release, content), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return string.Create(CultureInfo.InvariantCulture, $"release {release}\nsignature {Convert.ToBase64String(signature)}\n");
    }

    /// <summary>
    /// Checks <paramref name="signatureText"/> (null when the CDN had none) for <paramref name="content"/>
    /// and returns its release; throws <see cref="InvalidDataException"/> naming the file and the reason.
    /// </summary>
    public static long Verify(ECDsa publicKey, string fileName, ReadOnlySpan<byte> content, string? signatureText, long minimumRelease)
    {
        ArgumentNullException.ThrowIfNull(publicKey);
        if (signatureText is null)
        {
            throw new InvalidDataException($"{fileName}: no signature ({fileName}{Extension}) on the CDN");
        }

        if (!TryParse(signatureText, out long release, out byte[] signature))
        {
            throw new InvalidDataException($"{fileName}{Extension}: not a signature file");
        }

        if (!publicKey.VerifyData(Covered(fileName, release, content), signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
        {
            throw new InvalidDataException($"{fileName}: the signature does not verify with the configured content key");
        }

        if (release < minimumRelease)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"{fileName}: release {release} is older than release {minimumRelease} already applied"));
        }

        return release;
    }

    /// <summary>A new P-256 key pair.</summary>
    public static ECDsa NewKey() => ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>The private key as PKCS#8 PEM text, for the packer's key file.</summary>
    public static string PrivateKeyPem(ECDsa key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key.ExportPkcs8PrivateKeyPem();
    }

    /// <summary>The public key as one line of Base64 (its SubjectPublicKeyInfo), the form the client's setting takes.</summary>
    public static string PublicKeyText(ECDsa key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }

    /// <summary>Reads a public key given as Base64 of its SubjectPublicKeyInfo or as PEM; a P-256 key only.</summary>
    public static ECDsa ImportPublicKey(string text)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(text);
        var key = ECDsa.Create();
        try
        {
            if (text.Contains("-----BEGIN", StringComparison.Ordinal))
            {
                key.ImportFromPem(text);
            }
            else
            {
                key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(text.Trim()), out _);
            }

            if (key.KeySize != 256)
            {
                throw new CryptographicException($"the content key is a {key.KeySize}-bit key; a P-256 key is needed");
            }

            return key;
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>Reads a private key from PEM text (the packer's key file).</summary>
    public static ECDsa ImportPrivateKey(string pem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            return key;
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    private static byte[] Covered(string fileName, long release, ReadOnlySpan<byte> content)
    {
        byte[] header = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"KnightLane signed content\n{fileName}\n{release}\n"));
        byte[] all = new byte[header.Length + content.Length];
        header.CopyTo(all, 0);
        content.CopyTo(all.AsSpan(header.Length));
        return all;
    }

    private static bool TryParse(string text, out long release, out byte[] signature)
    {
        release = 0;
        signature = [];
        string[] lines = text.Replace("\r", "", StringComparison.Ordinal).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length != 2 || !lines[0].StartsWith("release ", StringComparison.Ordinal) || !lines[1].StartsWith("signature ", StringComparison.Ordinal)
            || !long.TryParse(lines[0].AsSpan("release ".Length), NumberStyles.None, CultureInfo.InvariantCulture, out release))
        {
            return false;
        }

        signature = new byte[64];
        return Convert.TryFromBase64String(lines[1]["signature ".Length..], signature, out int written) && written == 64;
    }
}
