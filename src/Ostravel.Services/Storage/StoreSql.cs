/*
 * Holds the SQL for players, house ads, presence, admin sessions and seeds as constants, so a rule
 * changed here changes for both databases at once. The player upserts keep one row per game and
 * player with its best score, and the board reads agree on one order: score descending, then
 * reached_order, then id. A rank takes two steps, FindRank and then CountAhead with the values it
 * returned. A heartbeat is spread over three tables by three statements. The tables must already
 * exist.
 */
namespace Ostravel.Services.Storage;

// Statements both stores run as written: SQLite and PostgreSQL share the upsert and RETURNING forms.
// Parameters are named with "@", which both drivers accept.
internal static class StoreSql
{
    public const string Register = """
        INSERT INTO players (game, player_id, nickname, flag, score, reached_order, gamedata, created_at, updated_at, best_at)
        VALUES (@game, @player, @nickname, @flag, COALESCE(@score, 0), @reached, @gamedata, @now, @now, @now)
        ON CONFLICT (game, player_id) DO UPDATE SET
            nickname = excluded.nickname,
            score = CASE WHEN @score IS NOT NULL AND @score > players.score THEN @score ELSE players.score END,
            reached_order = CASE WHEN @score IS NOT NULL AND @score > players.score THEN excluded.reached_order ELSE players.reached_order END,
            best_at = CASE WHEN @score IS NOT NULL AND @score > players.score THEN excluded.best_at ELSE players.best_at END,
            gamedata = excluded.gamedata,
            updated_at = excluded.updated_at
        RETURNING nickname
        """;

    /// <summary>
    /// Here the nickname and flag serve only a player not yet stored; an existing row keeps its
    /// own. RETURNING gives the score after the write, so sending 90 against a stored 120 returns
    /// 120, though gamedata is still replaced.
    /// </summary>
    public const string UpdateScore = """
        INSERT INTO players (game, player_id, nickname, flag, score, reached_order, gamedata, created_at, updated_at, best_at)
        VALUES (@game, @player, @nickname, @flag, @score, @reached, @gamedata, @now, @now, @now)
        ON CONFLICT (game, player_id) DO UPDATE SET
            score = CASE WHEN excluded.score > players.score THEN excluded.score ELSE players.score END,
            reached_order = CASE WHEN excluded.score > players.score THEN excluded.reached_order ELSE players.reached_order END,
            best_at = CASE WHEN excluded.score > players.score THEN excluded.best_at ELSE players.best_at END,
            gamedata = excluded.gamedata,
            updated_at = excluded.updated_at
        RETURNING score
        """;

    // Walks the players_rank index in its order; no sort step.
    public const string Top = """
        SELECT flag, nickname, score, player_id FROM players
        WHERE game = @game AND hidden = 0
        ORDER BY score DESC, reached_order, id
        LIMIT @limit
        """;

    public const string Board = """
        SELECT game, player_id, nickname, flag, score, best_at, hidden FROM players
        WHERE game = @game AND best_at >= @since AND (hidden = 0 OR @withhidden = 1)
        ORDER BY score DESC, reached_order, id
        LIMIT @limit OFFSET @offset
        """;

    /// <summary>
    /// Score, reached_order and id feed CountAhead; its count plus one is the place, so 4 ahead
    /// means fifth. Hidden and best_at tell whether the player is on the board asked for at all.
    /// </summary>
    public const string FindRank = "SELECT score, reached_order, id, hidden, best_at FROM players WHERE game = @game AND player_id = @player";

    // Listed players ahead of one at (score, reached, id) in the board's order.
    public const string CountAhead = """
        SELECT COUNT(*) FROM players
        WHERE game = @game AND hidden = 0 AND best_at >= @since
          AND (score > @score OR (score = @score AND (reached_order < @reached OR (reached_order = @reached AND id < @id))))
        """;

    /// <summary>
    /// With hidden stored as 0 or 1, the sum counts the hidden players. The total and the highest
    /// score include them too, and a game without players has no row.
    /// </summary>
    public const string Boards = """
        SELECT game, COUNT(*), SUM(hidden), MAX(score) FROM players GROUP BY game ORDER BY game
        """;

    public const string SearchPlayers = """
        SELECT game, player_id, nickname, flag, score, best_at, hidden FROM players
        WHERE player_id = @text OR LOWER(nickname) LIKE @pattern ESCAPE '\'
        ORDER BY game, score DESC, reached_order, id
        LIMIT @limit
        """;

    public const string SetPlayerHidden = "UPDATE players SET hidden = @hidden WHERE game = @game AND player_id = @player";

    public const string DeletePlayer = "DELETE FROM players WHERE game = @game AND player_id = @player";

    public const string ResetBoard = "DELETE FROM players WHERE game = @game";

    public const string FindPlayer = """
        SELECT nickname, flag, score, gamedata FROM players WHERE game = @game AND player_id = @player
        """;

    public const string ActiveAds = """
        SELECT id, tag, link, picture_type, active, clicks FROM house_ads
        WHERE tag = @tag AND active = 1
        ORDER BY position, id
        """;

    public const string AllAds = """
        SELECT id, tag, link, picture_type, active, clicks FROM house_ads ORDER BY position, id
        """;

    /// <summary>
    /// The new ad goes last: one above the highest position of any tag, so 1, 2, 5 gives 6, and an
    /// empty table gives 1.
    /// </summary>
    public const string AddAd = """
        INSERT INTO house_ads (tag, link, picture, picture_type, active, clicks, created_at, position)
        VALUES (@tag, @link, @picture, @type, 1, 0, @now, (SELECT COALESCE(MAX(position), 0) + 1 FROM house_ads))
        RETURNING id
        """;

    public const string SetAdActive = "UPDATE house_ads SET active = @active WHERE id = @id";

    public const string UpdateAd = "UPDATE house_ads SET tag = @tag, link = @link WHERE id = @id";

    public const string RemoveAd = "DELETE FROM house_ads WHERE id = @id";

    /// <summary>
    /// Gives the id and tag pairs that StoreSearch.Move works on, in the same order as AllAds.
    /// </summary>
    public const string AdOrder = "SELECT id, tag FROM house_ads ORDER BY position, id";

    public const string SetAdPosition = "UPDATE house_ads SET position = @position WHERE id = @id";

    public const string CountClick = "UPDATE house_ads SET clicks = clicks + 1 WHERE id = @id";

    public const string FindPicture = "SELECT picture, picture_type FROM house_ads WHERE id = @id";

    /// <summary>
    /// first_seen is written by the insert alone, so it survives later heartbeats, while total
    /// grows by one with each.
    /// </summary>
    public const string Heartbeat = """
        INSERT INTO presence (property, first_seen, last_seen, total) VALUES (@property, @now, @now, 1)
        ON CONFLICT (property) DO UPDATE SET last_seen = excluded.last_seen, total = presence.total + 1
        """;

    public const string HeartbeatDay = """
        INSERT INTO presence_days (property, day, count) VALUES (@property, @day, 1)
        ON CONFLICT (property, day) DO UPDATE SET count = presence_days.count + 1
        """;

    // hour: Unix milliseconds of the hour's start.
    public const string HeartbeatHour = """
        INSERT INTO presence_hours (hour, count) VALUES (@hour, 1)
        ON CONFLICT (hour) DO UPDATE SET count = presence_hours.count + 1
        """;

    public const string PresenceCounts = """
        SELECT COALESCE(SUM(CASE WHEN last_seen >= @five THEN 1 ELSE 0 END), 0),
               COALESCE(SUM(CASE WHEN last_seen >= @day THEN 1 ELSE 0 END), 0),
               COUNT(*)
        FROM presence WHERE last_seen >= @thirty
        """;

    public const string PresenceHours = "SELECT hour, count FROM presence_hours WHERE hour >= @from ORDER BY hour";

    public const string CreateAdminSession = "INSERT INTO admin_sessions (token_hash, expires_at) VALUES (@token, @expires)";

    public const string DropExpiredAdminSessions = "DELETE FROM admin_sessions WHERE expires_at <= @now";

    public const string FindAdminSession = "SELECT COUNT(*) FROM admin_sessions WHERE token_hash = @token AND expires_at > @now";

    public const string EndAdminSession = "DELETE FROM admin_sessions WHERE token_hash = @token";

    /// <summary>
    /// An empty schema_migrations table reads as version 0.
    /// </summary>
    public const string SchemaVersion = "SELECT COALESCE(MAX(version), 0) FROM schema_migrations";

    public const string FindPresence = "SELECT first_seen, last_seen, total FROM presence WHERE property = @property";

    /// <summary>
    /// This name is stored in the database; under another value, stores already seeded would look
    /// unseeded to FindSeed.
    /// </summary>
    public const string HouseAdSeed = "house-ads";

    public const string FindSeed = "SELECT COUNT(*) FROM store_seeds WHERE name = @name";

    public const string RecordSeed = "INSERT INTO store_seeds (name, applied_at) VALUES (@name, @now)";

    public const string FindPresenceDays = "SELECT day, count FROM presence_days WHERE property = @property ORDER BY day";
}
