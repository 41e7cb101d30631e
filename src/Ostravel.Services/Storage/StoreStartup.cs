using Ostravel.Services.Configuration;
using Ostravel.Services.HouseAds;

namespace Ostravel.Services.Storage;

// Opens the configured store for the server and the ads command alike: migrated, and seeded unless it
// has been. Migration and seed are separate transactions; each start finishes whatever the last one
// did not, so a start killed between them is made good by the next.
public static class StoreStartup
{
    public static Task<IServiceStore> OpenAsync(ServiceSettings settings) => OpenAsync(settings, afterMigration: null, TimeProvider.System);

    // afterMigration runs between the two transactions (tests stop a start there).
    internal static async Task<IServiceStore> OpenAsync(ServiceSettings settings, Func<Task>? afterMigration, TimeProvider time)
    {
        var store = StoreFactory.Open(settings.Store, time);
        try
        {
            await store.MigrateAsync();
            if (afterMigration is not null) await afterMigration();
            if (settings.HouseAds.SeedFreshStore) await store.SeedHouseAdsAsync(HouseAdSeed.Ads());
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }
}
