using Ostravel.Services.Configuration;

namespace Ostravel.Services.Storage;

// "migrate": brings the configured store to this service's schema (and seeds it) and exits, so that a
// rollout migrates once before its instances start. Instances migrate on start as well, under a lock.
public static class MigrateCommand
{
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        ServiceSettings settings;
        try
        {
            var configuration = new ConfigurationBuilder()
                .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
                .AddEnvironmentVariables()
                .AddCommandLine(args)
                .Build();
            settings = ServiceSettings.From(configuration);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            await errors.WriteLineAsync("migrate: " + e.Message);
            return 2;
        }
        var store = StoreFactory.Open(settings.Store);
        await using (store)
        {
            var result = await store.MigrateAsync();
            if (settings.HouseAds.SeedFreshStore) await store.SeedHouseAdsAsync(HouseAds.HouseAdSeed.Ads());
            await output.WriteLineAsync(result.FromVersion == result.ToVersion
                ? $"{store.Description}: at schema version {result.ToVersion} already"
                : $"{store.Description}: migrated from schema version {result.FromVersion} to {result.ToVersion}");
        }
        return 0;
    }
}
