using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace KnightLane.DevServer.Cdn;

/// <summary>
/// The development CDN: static files of a packed folder over HTTP. GET BASE/AssetBundles/PLATFORM/PATH
/// answers the file OUT_DIR/AssetBundles/PLATFORM/PATH, where BASE is <see cref="BaseUrl"/>; paths
/// that leave the folder and missing files answer 404.
/// </summary>
public sealed class CdnServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private CdnServer(WebApplication app, string origin, string firstMount, string root)
    {
        this.app = app;
        Origin = origin;
        BaseUrl = origin + firstMount;
        Root = root;
    }

    /// <summary>"http://host:port" of the server.</summary>
    public string Origin { get; }

    /// <summary>The base address to hand to clients: <see cref="Origin"/> followed by the first prefix, no trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>The packed folder served.</summary>
    public string Root { get; }

    /// <summary>
    /// Called with the path below "AssetBundles/" of every request before it is served; a status code
    /// returned is answered instead of the file (tests stage outages with it). Runs on server threads.
    /// </summary>
    public Func<string, int?>? Intercept { get; set; }

    /// <summary>
    /// Starts serving <paramref name="folder"/> on <paramref name="host"/>:<paramref name="port"/> (0 picks a
    /// free port) below each of <paramref name="prefixes"/> ("/voskar9" when none); <see cref="BaseUrl"/> uses the first.
    /// </summary>
    public static async Task<CdnServer> StartAsync(string folder, string host = "127.0.0.1", int port = 0, params string[] prefixes)
    {
        string root = Path.GetFullPath(Path.Combine(folder, AppConst.AssetBundles)) + Path.DirectorySeparatorChar;
        string[] mounts = [.. (prefixes.Length == 0 ? ["/" + AppConst.CdnPath] : prefixes).Select(p => p.Trim('/').Length == 0 ? "" : "/" + p.Trim('/'))];
        WebApplicationBuilder builder = LoopbackWebApplication.CreateBuilder();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Parse(host), port));
        WebApplication app = builder.Build();
        CdnServer? server = null;
        foreach (var mount in mounts)
        {
            app.MapGet(mount + "/" + AppConst.AssetBundles + "/{**path}", (string? path) => server!.Serve(path ?? ""));
        }
        await app.StartAsync().ConfigureAwait(false);
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server = new CdnServer(app, address.TrimEnd('/'), mounts[0], root);
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    private IResult Serve(string path)
    {
        if (Intercept?.Invoke(path) is { } status)
        {
            return Results.StatusCode(status);
        }
        if (ContentRelativePath.Problem(path) is not null)
        {
            return Results.NotFound();
        }
        string full = Path.GetFullPath(Path.Combine(Root, path));
        if (!full.StartsWith(Root, StringComparison.Ordinal) || !File.Exists(full))
        {
            return Results.NotFound();
        }
        return Results.File(full, "application/octet-stream");
    }
}
