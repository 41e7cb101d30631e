/*
 * Runs the app that ServiceApp builds inside the calling process. StartAsync prepares a builder
 * whose configuration holds the options alone, has ServiceApp.BuildAsync open the store and map
 * the routes, starts Kestrel and reads back the address it bound. The returned host owns the app,
 * so disposing the host stops the server and closes the store through the container.
 */
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Ostravel.Services.Storage;

namespace Ostravel.Services.Hosting;

// The services inside another process (the game): loopback only, settings only from the options,
// never from the host process's configuration files, environment or command line.
public sealed class ServiceHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ServiceHost(WebApplication app, string baseUrl, string dataDirectory)
    {
        _app = app;
        BaseUrl = baseUrl;
        DataDirectory = dataDirectory;
    }

    // "http://127.0.0.1:PORT", no trailing "/".
    public string BaseUrl { get; }

    public string DataDirectory { get; }

    public IServiceStore Store => _app.Services.GetRequiredService<IServiceStore>();

    internal IServiceProvider Services => _app.Services;

    public static async Task<ServiceHost> StartAsync(ServiceHostOptions options, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        var dataDirectory = Path.GetFullPath(options.DataDirectory);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(ServiceHost).Assembly.GetName().Name,
        });
        // The slim builder brings its own sources, environment variables among them. They must be
        // gone before BuildAsync reads the settings.
        builder.Configuration.Sources.Clear();
        // Works on a copy, so the caller's dictionary stays as it was. The two entries below
        // override the same keys in options.Settings in whatever case they were written; two keys
        // there that differ only in case throw.
        var settings = new Dictionary<string, string?>(options.Settings, StringComparer.OrdinalIgnoreCase)
        {
            ["Store:DataDirectory"] = dataDirectory,
            ["Store:ConnectionString"] = options.ConnectionString,
        };
        builder.Configuration.AddInMemoryCollection(settings);
        builder.Logging.ClearProviders();
        options.ConfigureLogging?.Invoke(builder.Logging);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));

        var app = await ServiceApp.BuildAsync(builder, options.AfterMigration, options.Time ?? TimeProvider.System, cancellationToken, options.MayOpenStore);
        try
        {
            await app.StartAsync(cancellationToken);
            // With port 0 the real port is known only once the server has started, when Kestrel
            // puts the bound address into this feature.
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
            var address = addresses?.Addresses.FirstOrDefault()
                          ?? throw new InvalidOperationException("the embedded services started without an address");
            return new ServiceHost(app, address.TrimEnd('/'), dataDirectory);
        }
        catch
        {
            // The container owns the store by now, so disposing the app after a failed or
            // cancelled start closes the store too.
            await app.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Stopping first lets requests and hosted services end while the container and its store
        // are still alive.
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
