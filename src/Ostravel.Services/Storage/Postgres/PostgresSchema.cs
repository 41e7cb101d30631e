namespace Ostravel.Services.Storage.Postgres;

// Append a migration for every change; never edit one that has shipped.
internal static class PostgresSchema
{
    // Any fixed number: taken by each instance while it migrates, so that instances starting together wait in turn.
    public const long MigrationLock = 0x4F53_5456_5345_5256;

    public static readonly string[] Migrations =
    [
        """
        CREATE TABLE players (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            game TEXT NOT NULL,
            player_id TEXT NOT NULL,
            nickname TEXT NOT NULL,
            flag TEXT NOT NULL,
            score INTEGER NOT NULL,
            reached_order BIGINT NOT NULL,
            gamedata TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            updated_at BIGINT NOT NULL,
            UNIQUE (game, player_id)
        );
        CREATE INDEX players_rank ON players (game, score DESC, reached_order, id);
        CREATE SEQUENCE players_reach_order;
        CREATE TABLE house_ads (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            tag TEXT NOT NULL,
            link TEXT NOT NULL,
            picture BYTEA NOT NULL,
            picture_type TEXT NOT NULL,
            active INTEGER NOT NULL,
            clicks BIGINT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX house_ads_tag ON house_ads (tag, active, id);
        CREATE TABLE presence (
            property TEXT PRIMARY KEY,
            first_seen BIGINT NOT NULL,
            last_seen BIGINT NOT NULL,
            total BIGINT NOT NULL
        );
        CREATE TABLE presence_days (
            property TEXT NOT NULL,
            day TEXT NOT NULL,
            count BIGINT NOT NULL,
            PRIMARY KEY (property, day)
        );
        """,
        // Which one-off seeds a store has had, written in the seed's own transaction. A store made before
        // this record already holds its seeded ads if it holds any ad (the ads command cannot delete one).
        """
        CREATE TABLE store_seeds (
            name TEXT PRIMARY KEY,
            applied_at BIGINT NOT NULL
        );
        INSERT INTO store_seeds (name, applied_at) SELECT 'house-ads', 0 WHERE EXISTS (SELECT 1 FROM house_ads);
        """,
        // Moderation, time-scoped boards, ad order, pings per hour and console sessions. best_at is the time
        // of the best score: for rows from before it, the row's last change, the nearest time known.
        """
        ALTER TABLE players ADD COLUMN hidden INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN best_at BIGINT NOT NULL DEFAULT 0;
        UPDATE players SET best_at = updated_at;
        ALTER TABLE house_ads ADD COLUMN position BIGINT NOT NULL DEFAULT 0;
        UPDATE house_ads SET position = id;
        CREATE INDEX presence_last_seen ON presence (last_seen);
        CREATE TABLE presence_hours (
            hour BIGINT PRIMARY KEY,
            count BIGINT NOT NULL
        );
        CREATE TABLE admin_sessions (
            token_hash TEXT PRIMARY KEY,
            expires_at BIGINT NOT NULL
        );
        """,
    ];
}
