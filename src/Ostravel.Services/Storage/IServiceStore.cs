namespace Ostravel.Services.Storage;

// Everything the three services keep. Implementations are safe to call from many requests at once;
// several service instances may share one PostgreSQL store.
public interface IServiceStore : IAsyncDisposable
{
    string Description { get; }

    StoreActivity Activity { get; }

    Task<MigrationResult> MigrateAsync(CancellationToken cancellationToken = default);

    // Null when the store answers and holds every migration this service knows; else what is wrong.
    Task<string?> ReadinessProblemAsync(CancellationToken cancellationToken = default);

    // Adds the house ads a new store starts with, unless the store has recorded that it had them. The ads
    // and that record are written in one transaction, so a start killed anywhere leaves both or neither.
    // False when the store had them already.
    Task<bool> SeedHouseAdsAsync(IReadOnlyList<NewHouseAd> ads, CancellationToken cancellationToken = default);

    // Creates the player or changes its nickname, keeping the better of the stored and the given score.
    // Returns the nickname as stored.
    Task<string> RegisterAsync(PlayerRegistration registration, CancellationToken cancellationToken = default);

    // Keeps the better score; a lower one never replaces a higher one. Returns the best score now stored.
    Task<int> UpdateScoreAsync(ScoreUpdate update, CancellationToken cancellationToken = default);

    // Best score first, ties by who reached that score first; hidden players left out.
    Task<IReadOnlyList<LeaderboardRow>> TopAsync(string game, int limit, CancellationToken cancellationToken = default);

    Task<IReadOnlyList<BoardRow>> BoardAsync(BoardQuery query, CancellationToken cancellationToken = default);

    // The listed rows from span above the player to span below it in the same order as BoardAsync;
    // null when the player is unknown, hidden, or has no best score in the period.
    Task<IReadOnlyList<BoardRow>?> AroundAsync(string game, string playerId, long since, int span, CancellationToken cancellationToken = default);

    Task<IReadOnlyList<BoardSummary>> BoardsAsync(CancellationToken cancellationToken = default);

    // Players of any game whose id is the text or whose nickname contains it (any case), hidden ones too.
    Task<IReadOnlyList<BoardRow>> SearchPlayersAsync(string text, int limit, CancellationToken cancellationToken = default);

    // False when the game has no such player.
    Task<bool> SetPlayerHiddenAsync(string game, string playerId, bool hidden, CancellationToken cancellationToken = default);

    Task<bool> DeletePlayerAsync(string game, string playerId, CancellationToken cancellationToken = default);

    // Deletes every row of the game; returns how many there were.
    Task<long> ResetBoardAsync(string game, CancellationToken cancellationToken = default);

    Task<StoredPlayer?> FindPlayerAsync(string game, string playerId, CancellationToken cancellationToken = default);

    Task<IReadOnlyList<HouseAd>> ActiveAdsAsync(string tag, CancellationToken cancellationToken = default);

    // In feed order.
    Task<IReadOnlyList<HouseAd>> AllAdsAsync(CancellationToken cancellationToken = default);

    Task<long> AddAdAsync(NewHouseAd ad, CancellationToken cancellationToken = default);

    Task<bool> SetAdActiveAsync(long id, bool active, CancellationToken cancellationToken = default);

    Task<bool> UpdateAdAsync(long id, string tag, string link, CancellationToken cancellationToken = default);

    Task<bool> RemoveAdAsync(long id, CancellationToken cancellationToken = default);

    // Moves the ad one place earlier (-1) or later (+1) in its tag's feed; false when it has no such neighbour.
    Task<bool> MoveAdAsync(long id, int step, CancellationToken cancellationToken = default);

    // False when no ad has that id.
    Task<bool> CountClickAsync(long id, CancellationToken cancellationToken = default);

    Task<AdPicture?> FindPictureAsync(long id, CancellationToken cancellationToken = default);

    Task RecordHeartbeatAsync(string property, CancellationToken cancellationToken = default);

    Task<PresenceStats?> FindPresenceAsync(string property, CancellationToken cancellationToken = default);

    // hours: how many whole hours back the pings per hour reach, the current one included.
    Task<PresenceSummary> PresenceSummaryAsync(int hours, CancellationToken cancellationToken = default);

    // Console sessions, by the SHA-256 of their token: the token itself is only ever in the browser.
    Task CreateAdminSessionAsync(string tokenHash, long expiresAt, CancellationToken cancellationToken = default);

    Task<bool> IsAdminSessionLiveAsync(string tokenHash, CancellationToken cancellationToken = default);

    Task EndAdminSessionAsync(string tokenHash, CancellationToken cancellationToken = default);
}
