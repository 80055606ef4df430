/*
 * Runs a Kestrel web application with one GET route and wraps it together with the address it
 * really listens on. The private constructor leaves StartAsync as the way to an instance, so
 * callers get one that is already listening. Each accepted request calls the supplied function
 * again, so the answer follows its current state; disposing the instance ends the service.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using XNetWork;

namespace KnightLane.DevServer;

/// <summary>
/// The HTTP version service: GET /version_info/?deviceType=..&amp;channel=..&amp;deviceID=.. answers the
/// server addresses, content-delivery URLs and the required client version as JSON.
/// </summary>
public sealed class VersionService : IAsyncDisposable
{
    /// <summary>
    /// System.Text.Json skips public fields unless told to include them.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private readonly WebApplication app;

    private VersionService(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>The service address, "http://host:port", without a trailing slash.</summary>
    public string BaseUrl { get; }

    public static async Task<VersionService> StartAsync(DevServerSettings settings, Func<VersionInfo> reply)
    {
        WebApplicationBuilder builder = LoopbackWebApplication.CreateBuilder();
        // The host must be an IP address literal, as Parse resolves no names; port 0 lets the
        // system choose a free one.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Parse(settings.Host), settings.VersionPort));
        WebApplication app = builder.Build();

        app.MapGet("/version_info/", (HttpContext context) =>
        {
            IQueryCollection query = context.Request.Query;
            foreach (string name in (string[])["deviceType", "channel", "deviceID"])
            {
                // An empty value such as "channel=" counts as missing too, and the first one
                // missing in this order is named.
                if (string.IsNullOrEmpty(query[name]))
                {
                    return Results.BadRequest($"missing parameter {name}");
                }
            }

            // Requests may overlap, so the function can be called from several threads at once.
            return Results.Text(JsonSerializer.Serialize(reply(), Json), "application/json");
        });

        await app.StartAsync().ConfigureAwait(false);
        // Read after the start, because a port chosen by the system is known only once bound.
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First();
        return new VersionService(app, address.TrimEnd('/'));
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }
}
