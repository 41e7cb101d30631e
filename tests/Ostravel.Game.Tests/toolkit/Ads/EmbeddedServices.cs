using Ostravel.Services.Hosting;

namespace Ostravel.Game.Tests.Toolkit.Ads;

/// <summary>The game's own web services on loopback, as the game embeds them, with a fresh store of their seeded house ads.</summary>
public sealed class EmbeddedServices : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ostravel-game-ads-" + Guid.NewGuid().ToString("N"));

    public ServiceHost Host { get; private set; } = null!;

    public string BaseUrl => Host.BaseUrl;

    public async Task InitializeAsync() => Host = await ServiceHost.StartAsync(new ServiceHostOptions { DataDirectory = _folder });

    public async Task DisposeAsync()
    {
        await Host.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // The store's files may still be closing; the temporary folder is the system's to clean.
        }
    }
}
