/*
 * Builds and starts the real service application inside the test process, on a loopback port and
 * with its own store folder, and records the requests it receives. StartAsync is the only way to
 * get an instance: it sets up the configuration, adds the recording step, starts the server and
 * only then reads the address. Tests send to BaseUrl and afterwards inspect Requests for the raw
 * traffic or Store for what was saved. DisposeAsync must be awaited, since it stops the server and
 * removes a folder created here.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Ostravel.Services.Hosting;
using Ostravel.Services.Storage;

namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

/// <summary>
/// The game's real web services on a loopback port, as the game embeds them, with their store in a folder
/// of their own. Every request is also kept as the server received it, so a test can read the bytes.
/// </summary>
public sealed class LiveServices : IAsyncDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Filled by server threads while the test thread reads it, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<ServerRequest> _requests;
    private readonly bool _ownsFolder;

    private LiveServices(WebApplication app, ConcurrentQueue<ServerRequest> requests, string baseUrl, string folder, bool ownsFolder)
    {
        _app = app;
        _requests = requests;
        BaseUrl = baseUrl;
        Folder = folder;
        _ownsFolder = ownsFolder;
    }

    public string BaseUrl { get; }
    public string Folder { get; }
    public IServiceStore Store => _app.Services.GetRequiredService<IServiceStore>();
    /// <summary>
    /// Each read takes a snapshot, so a test that waits for a request must read the property again.
    /// </summary>
    public IReadOnlyList<ServerRequest> Requests => _requests.ToArray();

    public static async Task<LiveServices> StartAsync(string? folder = null, IDictionary<string, string?>? settings = null)
    {
        // A folder passed in by the caller survives disposal, so its data can be used again; only
        // one made here is deleted.
        var owns = folder is null;
        folder ??= Path.Combine(Path.GetTempPath(), "ostravel-leaderboard-tests", Guid.NewGuid().ToString("N"));
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(ServiceHost).Assembly.GetName().Name,
        });
        // Drops the default sources, such as settings files and environment variables, so the
        // machine cannot influence a test.
        builder.Configuration.Sources.Clear();
        var all = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase)
        {
            ["Store:DataDirectory"] = folder,
            ["RateLimit:Permits"] = "0",
        };
        // Caller settings come last and keys ignore case, so they replace the defaults above.
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            all[key] = value;
        builder.Configuration.AddInMemoryCollection(all);
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));

        var app = await ServiceApp.BuildAsync(builder);
        var requests = new ConcurrentQueue<ServerRequest>();
        // Runs after the service's own middleware and before its endpoints, which read the buffered body again.
        app.Use(async (context, next) =>
        {
            // Buffering makes the body rewindable; without the reset to position 0 the endpoints
            // would find it already read to its end.
            context.Request.EnableBuffering();
            using var copy = new MemoryStream();
            await context.Request.Body.CopyToAsync(copy);
            context.Request.Body.Position = 0;
            // The raw target keeps the escapes as sent, whereas Path is already decoded.
            var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path + context.Request.QueryString;
            requests.Enqueue(new ServerRequest(context.Request.Method, target, context.Request.ContentType, copy.ToArray()));
            await next(context);
        });
        await app.StartAsync();
        // Port 0 was requested, so the real address exists only once the server has started.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LiveServices(app, requests, address.TrimEnd('/'), folder, owns);
    }

    public async ValueTask DisposeAsync()
    {
        // The application is stopped and disposed before its folder is deleted, so that the store
        // is no longer using the files.
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_ownsFolder && Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
    }
}
