using XNetWork;

/// <summary>
/// The hosts content transfers may reach: the configured version service, the configured CDN bases and
/// the CDN bases of version records the version service sent. A host is its scheme, name and port; any
/// other address is refused with one line, before a connection is made.
/// </summary>
public static class ScriptHosts
{
    /// <summary>Throws an <see cref="ArgumentException"/> ("refused: ...") unless <paramref name="url"/> goes to an allowed host.</summary>
    public static void Check(string? url, string paramName)
    {
        if (Problem(url) is { } problem)
        {
            throw new ArgumentException("refused: " + problem, paramName);
        }
    }

    /// <summary>Null when <paramref name="url"/> goes to an allowed host, otherwise why not.</summary>
    public static string? Problem(string? url)
    {
        if (OriginOf(url) is not { } origin)
        {
            return $"'{Shown(url)}' is not an http or https address with a host";
        }
        return Allowed().Contains(origin) ? null : $"the host {origin} is not the version service, a CDN base or a host the version record names";
    }

    /// <summary>Takes the CDN bases of a record the version service sent as allowed hosts for the rest of the scene.</summary>
    [KnightLane.Engine.Scripting.ScriptHidden]
    public static void TrustVersionRecord(VersionInfo record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var trusted = ContentDelivery.Writable.TrustedOrigins;
        foreach (var url in (string?[])[record.cdnUrl, record.cdnUrl2, record.cdnUrl3, record.cdnUrl4, record.cdnUrl5, record.cdnUrl6])
        {
            if (OriginOf(url) is { } origin)
            {
                lock (trusted)
                {
                    trusted.Add(origin);
                }
            }
        }
    }

    private static HashSet<string> Allowed()
    {
        var allowed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var url in NetSettings.CdnUrls.Append(NetSettings.VersionServiceUrl))
        {
            if (OriginOf(url) is { } origin)
            {
                allowed.Add(origin);
            }
        }
        if (ContentDelivery.State?.TrustedOrigins is { } trusted)
        {
            lock (trusted)
            {
                allowed.UnionWith(trusted);
            }
        }
        return allowed;
    }

    /// <summary>"scheme://host:port" of an absolute http or https address, lower case; null for anything else.</summary>
    private static string? OriginOf(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0 && url!.Contains("://", StringComparison.Ordinal)
            ? $"{uri.Scheme}://{uri.IdnHost.ToLowerInvariant()}:{uri.Port}"
            : null;

    private static string Shown(string? url) => url is null ? "(none)" : url.Length <= 200 ? url : url[..200] + "…";
}
