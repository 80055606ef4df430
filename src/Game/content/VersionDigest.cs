using System.Security.Cryptography;

/// <summary>
/// Version texts that are a SHA-256 digest (64 lower-case hex digits) are checked against the file's
/// bytes before the file is kept; any other version text is only compared for equality.
/// </summary>
public static class VersionDigest
{
    /// <summary>True when the version text is 64 lower-case hex digits.</summary>
    public static bool IsDigest(string? version) =>
        version is { Length: 64 } && version.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>The lower-case hex SHA-256 of the bytes.</summary>
    public static string Of(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>True when the bytes may be kept: the version is no digest, or it is the bytes' digest.</summary>
    public static bool Accepts(string? version, ReadOnlySpan<byte> bytes) => !IsDigest(version) || Of(bytes) == version;
}
