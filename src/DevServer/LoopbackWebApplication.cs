using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace KnightLane.DevServer;

/// <summary>The web application builder of the HTTP development servers: no logging, and no configuration files watched.</summary>
internal static class LoopbackWebApplication
{
    public static WebApplicationBuilder CreateBuilder()
    {
        // The default builder watches its settings files for changes below the content root, the working directory:
        // a recursive file watch over whatever folder the program was started in, costly at start-up and never used.
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        return builder;
    }
}
