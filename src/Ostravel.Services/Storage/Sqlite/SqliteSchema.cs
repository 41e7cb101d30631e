namespace Ostravel.Services.Storage.Sqlite;

// Append a migration for every change; never edit one that has shipped.
internal static class SqliteSchema
{
    public static readonly string[] Migrations =
    [
        """
        CREATE TABLE players (
            id INTEGER PRIMARY KEY,
            game TEXT NOT NULL,
            player_id TEXT NOT NULL,
            nickname TEXT NOT NULL,
            flag TEXT NOT NULL,
            score INTEGER NOT NULL,
            reached_order INTEGER NOT NULL,
            gamedata TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL,
            UNIQUE (game, player_id)
        );
        CREATE INDEX players_rank ON players (game, score DESC, reached_order, id);
        CREATE TABLE house_ads (
            id INTEGER PRIMARY KEY,
            tag TEXT NOT NULL,
            link TEXT NOT NULL,
            picture BLOB NOT NULL,
            picture_type TEXT NOT NULL,
            active INTEGER NOT NULL,
            clicks INTEGER NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX house_ads_tag ON house_ads (tag, active, id);
        CREATE TABLE presence (
            property TEXT PRIMARY KEY,
            first_seen INTEGER NOT NULL,
            last_seen INTEGER NOT NULL,
            total INTEGER NOT NULL
        );
        CREATE TABLE presence_days (
            property TEXT NOT NULL,
            day TEXT NOT NULL,
            count INTEGER NOT NULL,
            PRIMARY KEY (property, day)
        );
        """,
        // Which one-off seeds a store has had, written in the seed's own transaction. A store made before
        // this record already holds its seeded ads if it holds any ad (the ads command cannot delete one).
        """
        CREATE TABLE store_seeds (
            name TEXT PRIMARY KEY,
            applied_at INTEGER NOT NULL
        );
        INSERT INTO store_seeds (name, applied_at) SELECT 'house-ads', 0 WHERE EXISTS (SELECT 1 FROM house_ads);
        """,
        // Moderation, time-scoped boards, ad order, pings per hour and console sessions. best_at is the time
        // of the best score: for rows from before it, the reach order (microseconds of the clock when the
        // best was reached), never later than the row's last change.
        """
        ALTER TABLE players ADD COLUMN hidden INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN best_at INTEGER NOT NULL DEFAULT 0;
        UPDATE players SET best_at = MIN(updated_at, reached_order / 1000);
        ALTER TABLE house_ads ADD COLUMN position INTEGER NOT NULL DEFAULT 0;
        UPDATE house_ads SET position = id;
        CREATE INDEX presence_last_seen ON presence (last_seen);
        CREATE TABLE presence_hours (
            hour INTEGER PRIMARY KEY,
            count INTEGER NOT NULL
        );
        CREATE TABLE admin_sessions (
            token_hash TEXT PRIMARY KEY,
            expires_at INTEGER NOT NULL
        );
        """,
    ];
}
