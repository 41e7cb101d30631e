/*
 * Starts a loopback web server on the given port whose three routes answer "ok" without looking at
 * the request.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ostravel.Services.Load;

// The framework with nothing of ours: Kestrel and routing answering a constant text. The floor.
public static class BareServer
{
    /// <summary>
    /// Returns once the server is listening; the caller owns the running application and has to
    /// stop it.
    /// </summary>
    public static async Task<WebApplication> StartAsync(int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Without log providers, writing log lines costs the measured requests nothing.
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        app.MapPost("/anonleader/v2.php", () => "ok");
        app.MapPost("/", () => "ok");
        app.MapGet("/health", () => "ok");
        await app.StartAsync();
        return app;
    }
}
