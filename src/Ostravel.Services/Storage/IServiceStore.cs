namespace Ostravel.Services.Storage;

// Everything the three services keep. Implementations are safe to call from many requests at once;
// several service instances may share one PostgreSQL store.
public interface IServiceStore : IAsyncDisposable
{
    string Description { get; }

    Task<MigrationResult> MigrateAsync(CancellationToken cancellationToken = default);

    // Adds the house ads a new store starts with, unless the store has recorded that it had them. The ads
    // and that record are written in one transaction, so a start killed anywhere leaves both or neither.
    // False when the store had them already.
    Task<bool> SeedHouseAdsAsync(IReadOnlyList<NewHouseAd> ads, CancellationToken cancellationToken = default);

    // Creates the player or changes its nickname, keeping the better of the stored and the given score.
    // Returns the nickname as stored.
    Task<string> RegisterAsync(PlayerRegistration registration, CancellationToken cancellationToken = default);

    // Keeps the better score; a lower one never replaces a higher one. Returns the best score now stored.
    Task<int> UpdateScoreAsync(ScoreUpdate update, CancellationToken cancellationToken = default);

    // Best score first, ties by who reached that score first.
    Task<IReadOnlyList<LeaderboardRow>> TopAsync(string game, int limit, CancellationToken cancellationToken = default);

    Task<StoredPlayer?> FindPlayerAsync(string game, string playerId, CancellationToken cancellationToken = default);

    Task<IReadOnlyList<HouseAd>> ActiveAdsAsync(string tag, CancellationToken cancellationToken = default);

    Task<IReadOnlyList<HouseAd>> AllAdsAsync(CancellationToken cancellationToken = default);

    Task<long> AddAdAsync(NewHouseAd ad, CancellationToken cancellationToken = default);

    Task<bool> SetAdActiveAsync(long id, bool active, CancellationToken cancellationToken = default);

    // False when no ad has that id.
    Task<bool> CountClickAsync(long id, CancellationToken cancellationToken = default);

    Task<AdPicture?> FindPictureAsync(long id, CancellationToken cancellationToken = default);

    Task RecordHeartbeatAsync(string property, CancellationToken cancellationToken = default);

    Task<PresenceStats?> FindPresenceAsync(string property, CancellationToken cancellationToken = default);
}
