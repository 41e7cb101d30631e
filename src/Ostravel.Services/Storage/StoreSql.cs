namespace Ostravel.Services.Storage;

// Statements both stores run as written: SQLite and PostgreSQL share the upsert and RETURNING forms.
// Parameters are named with "@", which both drivers accept.
internal static class StoreSql
{
    public const string Register = """
        INSERT INTO players (game, player_id, nickname, flag, score, reached_order, gamedata, created_at, updated_at)
        VALUES (@game, @player, @nickname, @flag, COALESCE(@score, 0), @reached, @gamedata, @now, @now)
        ON CONFLICT (game, player_id) DO UPDATE SET
            nickname = excluded.nickname,
            score = CASE WHEN @score IS NOT NULL AND @score > players.score THEN @score ELSE players.score END,
            reached_order = CASE WHEN @score IS NOT NULL AND @score > players.score THEN excluded.reached_order ELSE players.reached_order END,
            gamedata = excluded.gamedata,
            updated_at = excluded.updated_at
        RETURNING nickname
        """;

    public const string UpdateScore = """
        INSERT INTO players (game, player_id, nickname, flag, score, reached_order, gamedata, created_at, updated_at)
        VALUES (@game, @player, @nickname, @flag, @score, @reached, @gamedata, @now, @now)
        ON CONFLICT (game, player_id) DO UPDATE SET
            score = CASE WHEN excluded.score > players.score THEN excluded.score ELSE players.score END,
            reached_order = CASE WHEN excluded.score > players.score THEN excluded.reached_order ELSE players.reached_order END,
            gamedata = excluded.gamedata,
            updated_at = excluded.updated_at
        RETURNING score
        """;

    // Walks the players_rank index in its order; no sort step.
    public const string Top = """
        SELECT flag, nickname, score, player_id FROM players
        WHERE game = @game
        ORDER BY score DESC, reached_order, id
        LIMIT @limit
        """;

    public const string FindPlayer = """
        SELECT nickname, flag, score, gamedata FROM players WHERE game = @game AND player_id = @player
        """;

    public const string ActiveAds = """
        SELECT id, tag, link, picture_type, active, clicks FROM house_ads
        WHERE tag = @tag AND active = 1
        ORDER BY id
        """;

    public const string AllAds = """
        SELECT id, tag, link, picture_type, active, clicks FROM house_ads ORDER BY id
        """;

    public const string AddAd = """
        INSERT INTO house_ads (tag, link, picture, picture_type, active, clicks, created_at)
        VALUES (@tag, @link, @picture, @type, 1, 0, @now)
        RETURNING id
        """;

    public const string SetAdActive = "UPDATE house_ads SET active = @active WHERE id = @id";

    public const string CountClick = "UPDATE house_ads SET clicks = clicks + 1 WHERE id = @id";

    public const string FindPicture = "SELECT picture, picture_type FROM house_ads WHERE id = @id";

    public const string Heartbeat = """
        INSERT INTO presence (property, first_seen, last_seen, total) VALUES (@property, @now, @now, 1)
        ON CONFLICT (property) DO UPDATE SET last_seen = excluded.last_seen, total = presence.total + 1
        """;

    public const string HeartbeatDay = """
        INSERT INTO presence_days (property, day, count) VALUES (@property, @day, 1)
        ON CONFLICT (property, day) DO UPDATE SET count = presence_days.count + 1
        """;

    public const string FindPresence = "SELECT first_seen, last_seen, total FROM presence WHERE property = @property";

    public const string HouseAdSeed = "house-ads";

    public const string FindSeed = "SELECT COUNT(*) FROM store_seeds WHERE name = @name";

    public const string RecordSeed = "INSERT INTO store_seeds (name, applied_at) VALUES (@name, @now)";

    public const string FindPresenceDays = "SELECT day, count FROM presence_days WHERE property = @property ORDER BY day";
}
