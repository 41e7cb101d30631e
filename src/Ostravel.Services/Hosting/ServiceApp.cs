/*
 * Opens the store, registers the services and lays out the request pipeline, then hands back an
 * app that is built but not yet started. A caller makes a builder, may still change its
 * configuration, logging or Kestrel options, and passes it to BuildAsync, which reads the settings
 * from it. The store is opened before the container exists, so the registrations hand out a
 * finished instance. Middleware is added in the order requests must meet it, and the endpoint
 * singletons are created while their routes are mapped, before the server listens.
 */
using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using Ostravel.Services.Admin;
using Ostravel.Services.Api;
using Ostravel.Services.Configuration;
using Ostravel.Services.HouseAds;
using Ostravel.Services.Http;
using Ostravel.Services.Leaderboard;
using Ostravel.Services.Monitoring;
using Ostravel.Services.Presence;
using Ostravel.Services.Storage;
using Prometheus;

namespace Ostravel.Services.Hosting;

// The one place that wires the services, for the stand-alone server and the embedded host alike.
public static class ServiceApp
{
    public static WebApplicationBuilder CreateBuilder(string[] args)
    {
        // appsettings.json sits beside the assembly, whatever directory the server is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        return builder;
    }

    public static Task<WebApplication> BuildAsync(WebApplicationBuilder builder) => BuildAsync(builder, afterMigration: null, TimeProvider.System);

    // A start cancelled through ending stops before the store is opened, or once it is open and whole,
    // before the rest of the app is built; mayOpenStore saying no stops it before the store as well.
    internal static async Task<WebApplication> BuildAsync(WebApplicationBuilder builder, Func<Task>? afterMigration, TimeProvider time,
        CancellationToken ending = default, Func<bool>? mayOpenStore = null)
    {
        // Read first, so settings that From rejects with an exception end the start before a store
        // is opened.
        var settings = ServiceSettings.From(builder.Configuration);
        ending.ThrowIfCancellationRequested();
        if (mayOpenStore is not null && !mayOpenStore())
            throw new OperationCanceledException("the services' start was given up before their store was opened", ending);
        var store = await StoreStartup.OpenAsync(settings, afterMigration, time);
        // OpenAsync is given no token, so a cancellation during the opening is noticed only here.
        // The container does not own the store yet, which is why it must be disposed by hand
        // before the throw.
        if (ending.IsCancellationRequested)
        {
            await store.DisposeAsync();
            ending.ThrowIfCancellationRequested();
        }

        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(time);
        // Registered through a factory so that the container disposes the store when the app ends.
        builder.Services.AddSingleton<IServiceStore>(_ => store);
        builder.Services.AddSingleton<RequestLogWriter>();
        // Resolves the singleton registered above, so the instance the host starts and stops is
        // the same one that other services are given.
        builder.Services.AddHostedService(services => services.GetRequiredService<RequestLogWriter>());
        builder.Services.AddSingleton<LeaderboardEndpoint>();
        builder.Services.AddSingleton<PublicAddress>();
        builder.Services.AddSingleton<HouseAdEndpoint>();
        builder.Services.AddSingleton<PresenceEndpoint>();
        builder.Services.AddSingleton<ServiceMetrics>();
        builder.Services.AddSingleton<BoardApi>();
        builder.Services.AddSingleton<AdminSessions>();
        builder.Services.AddSingleton<SignInLimiter>();
        builder.Services.AddSingleton<AdminAdsPages>();
        builder.Services.AddSingleton<AdminBoardPages>();
        builder.Services.AddSingleton<AdminConsole>();

        if (settings.TrustedProxies.Length > 0)
        {
            // Clearing both lists drops the framework's loopback defaults, so forwarded headers
            // count only from the configured addresses. X-Forwarded-Host is not read, and an entry
            // that is no IP address throws when the options are first built.
            builder.Services.Configure<ForwardedHeadersOptions>(options =>
            {
                options.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
                options.KnownProxies.Clear();
                options.KnownIPNetworks.Clear();
                foreach (var proxy in settings.TrustedProxies) options.KnownProxies.Add(IPAddress.Parse(proxy));
            });
        }

        var app = builder.Build();
        // Has to come first: it puts the forwarded client address into RemoteIpAddress, by which
        // ClientRateLimit picks a bucket. Placed later, all clients behind one proxy would share a
        // bucket.
        if (settings.TrustedProxies.Length > 0) app.UseForwardedHeaders();
        app.UseMiddleware<RequestLogMiddleware>();
        // Permits of 0 turns the limit off, and ClientRateLimit, which divides by Permits, is then
        // not built. It follows the log middleware so that rejected requests pass through that
        // too.
        if (settings.RateLimit.Permits > 0) app.UseMiddleware<ClientRateLimit>();

        var leaderboard = app.Services.GetRequiredService<LeaderboardEndpoint>();
        var houseAds = app.Services.GetRequiredService<HouseAdEndpoint>();
        var presence = app.Services.GetRequiredService<PresenceEndpoint>();
        // The cast picks the overload that executes the returned IResult. Without it the method
        // would also fit RequestDelegate, and its result would be dropped unsent.
        app.MapPost(LeaderboardEndpoint.Path, (Delegate)leaderboard.HandleAsync);
        app.MapPost(HouseAdEndpoint.Path, (Delegate)houseAds.HandleAsync);
        app.MapGet(HouseAdEndpoint.PicturePath + "/{file}", (Delegate)houseAds.PictureAsync);
        app.MapGet(PresenceEndpoint.Path, (Delegate)presence.HandleAsync);
        HealthEndpoints.Map(app);
        app.MapMetrics("/metrics", app.Services.GetRequiredService<ServiceMetrics>().Registry);
        app.Services.GetRequiredService<BoardApi>().Map(app);
        app.Services.GetRequiredService<AdminConsole>().Map(app);
        return app;
    }
}
