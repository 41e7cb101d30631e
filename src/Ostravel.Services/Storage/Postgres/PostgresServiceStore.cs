/*
 * Keeps players, house ads, presence counts and console sessions in PostgreSQL through Npgsql.
 * Open divides the connections between a pool, which serves the reads and the plain changes, and a
 * PostgresWriter, which takes registrations and score updates on connections of its own.
 * MigrateAsync has to run before the other queries, which need the tables it creates, and
 * SeedHouseAdsAsync after it. The SQL comes mostly from StoreSql: parameter names and column
 * positions used here must match it. Times written to the store come from one StoreClock, in Unix
 * milliseconds.
 */
using Npgsql;
using NpgsqlTypes;

namespace Ostravel.Services.Storage.Postgres;

// For several stateless service instances on one database. Equal scores are ordered by a database
// sequence, so that "who reached it first" holds across instances whatever their clocks say.
internal sealed class PostgresServiceStore : IServiceStore
{
    private static readonly string RegisterSql = StoreSql.Register.Replace("@reached", "nextval('players_reach_order')", StringComparison.Ordinal);
    private static readonly string UpdateScoreSql = StoreSql.UpdateScore.Replace("@reached", "nextval('players_reach_order')", StringComparison.Ordinal);

    /// <summary>
    /// Covers the writers as well: 24 becomes 24 / 4 = 6 writer connections and 18 in the pool.
    /// </summary>
    public const int DefaultPoolSize = 24;

    private readonly NpgsqlDataSource _dataSource;
    private readonly StoreClock _clock;
    private readonly PostgresWriter _writer;

    private PostgresServiceStore(NpgsqlDataSource dataSource, string writerConnectionString, string description, TimeProvider time, int writers)
    {
        _dataSource = dataSource;
        Description = description;
        _clock = new StoreClock(time);
        // Activity's initialiser runs before this body, so it exists here; the writer and the
        // Write method below report to the same object.
        _writer = new PostgresWriter(writerConnectionString, Activity, writers);
    }

    public string Description { get; }

    public StoreActivity Activity { get; } = new();

    public static PostgresServiceStore Open(string connectionString, TimeProvider? time = null)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString)
        {
            // The driver's own preparation, on a statement's fifth use, leaves the connection out of step
            // when the server refuses that very use (a Parse answered, a Bind refused): the next command on
            // it reads a stray row. The store prepares its frequent statements itself instead.
            MaxAutoPrepare = 0,
        };
        // Several instances share the server's connection limit (100 by default): keep each instance's
        // connections few unless the connection string says otherwise.
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        // The Npgsql builder reports its own default for a size that was not given, so the raw
        // string is parsed a second time to tell a chosen size from a default one. These are the
        // spellings Npgsql accepts, compared without regard to case.
        if (!given.ContainsKey("Maximum Pool Size") && !given.ContainsKey("Max Pool Size") && !given.ContainsKey("MaxPoolSize"))
            builder.MaxPoolSize = DefaultPoolSize;
        // Batches in flight at once, each on a writer's own connection; the server works on them side by
        // side. A quarter of the instance's connections: fewer writers gather more writes a commit, and
        // reads keep the rest in the pool (measured against half: as many score updates, more lists).
        var writers = Math.Clamp(builder.MaxPoolSize / 4, 1, 16);
        // Made from the builder before its pool size is reduced. Without pooling, a writer's
        // connection is a physical one of its own and does not count against the pool that readers
        // wait for.
        var writerConnections = new NpgsqlConnectionStringBuilder(builder.ConnectionString) { Pooling = false };
        // A maximum of 100 gives 25, clamped to 16 writers, and leaves 84 pooled. A maximum of 3
        // gives 0, raised to 1 writer, and leaves 2. The pool keeps at least one connection, as
        // reads could not run without it.
        builder.MaxPoolSize = Math.Max(1, builder.MaxPoolSize - writers);
        // Npgsql refuses a minimum above the maximum, which the subtraction above could otherwise
        // produce.
        builder.MinPoolSize = Math.Min(builder.MinPoolSize, builder.MaxPoolSize);
        return new PostgresServiceStore(NpgsqlDataSource.Create(builder.ConnectionString), writerConnections.ConnectionString,
            $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}", time ?? TimeProvider.System, writers);
    }

    /// <summary>
    /// Applies the missing migrations in one transaction together with their version rows, so a
    /// failure halfway leaves the store at the version it had. Running it on an up-to-date store
    /// changes nothing and returns two equal versions.
    /// </summary>
    public async Task<MigrationResult> MigrateAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // Must come before the version is read: an instance that waited here then sees the
        // versions the one before it committed and does not apply them again. The server releases
        // this lock when the transaction ends, by commit or rollback.
        await Execute(connection, "SELECT pg_advisory_xact_lock(@lock)", cancellationToken, ("lock", PostgresSchema.MigrationLock, NpgsqlDbType.Bigint));
        await Execute(connection, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)", cancellationToken);
        int current;
        await using (var command = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_migrations", connection))
            current = Convert.ToInt32(await command.ExecuteScalarAsync(cancellationToken));
        var latest = PostgresSchema.Migrations.Length;
        // Refuses a store that a newer service has migrated, since this one cannot know what its
        // tables look like by now.
        if (current > latest)
            throw new InvalidOperationException(
                $"{Description}: the store is at schema version {current}, newer than this service knows ({latest}); run a newer service");
        // Version n is entry n - 1 of the array. A store at version 1 with three migrations runs
        // entries 1 and 2, records versions 2 and 3, and returns (1, 3).
        for (var version = current + 1; version <= latest; version++)
        {
            await Execute(connection, PostgresSchema.Migrations[version - 1], cancellationToken);
            await Execute(connection, "INSERT INTO schema_migrations (version, applied_at) VALUES (@version, @now)", cancellationToken,
                ("version", version, NpgsqlDbType.Integer), ("now", _clock.NowMillis(), NpgsqlDbType.Bigint));
        }
        await transaction.CommitAsync(cancellationToken);
        return new MigrationResult(current, latest);
    }

    public async Task<bool> SeedHouseAdsAsync(IReadOnlyList<NewHouseAd> ads, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // The migration's lock: instances starting together seed once between them.
        await Execute(connection, "SELECT pg_advisory_xact_lock(@lock)", cancellationToken, ("lock", PostgresSchema.MigrationLock, NpgsqlDbType.Bigint));
        await using (var seen = new NpgsqlCommand(StoreSql.FindSeed, connection))
        {
            seen.Parameters.Add(Text("name", StoreSql.HouseAdSeed));
            // Leaving here disposes the uncommitted transaction, which rolls it back and releases
            // the lock; nothing had been written.
            if (Convert.ToInt64(await seen.ExecuteScalarAsync(cancellationToken)) > 0) return false;
        }
        foreach (var ad in ads)
        {
            await using var add = new NpgsqlCommand(StoreSql.AddAd, connection);
            AddAdParameters(add, ad);
            await add.ExecuteScalarAsync(cancellationToken);
        }
        // Recorded even when the list of ads is empty, so a later call with ads returns false and
        // adds none.
        await Execute(connection, StoreSql.RecordSeed, cancellationToken,
            ("name", StoreSql.HouseAdSeed, NpgsqlDbType.Text), ("now", _clock.NowMillis(), NpgsqlDbType.Bigint));
        await transaction.CommitAsync(cancellationToken);
        return true;
    }

    /// <summary>
    /// Runs a statement whose result is not needed. No transaction is passed in: Npgsql runs a
    /// command inside whatever transaction is open on its connection, so callers must hand over the
    /// connection they began theirs on.
    /// </summary>
    private static async Task Execute(NpgsqlConnection connection, string sql, CancellationToken cancellationToken,
        params (string Name, object Value, NpgsqlDbType Type)[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value, type) in parameters) command.Parameters.Add(new NpgsqlParameter(name, type) { Value = value });
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    public async Task<string> RegisterAsync(PlayerRegistration registration, CancellationToken cancellationToken = default)
    {
        // Read here and not in the callback, so the row carries the time of the request rather
        // than the time at which the writer gets round to filling in the parameters.
        var now = _clock.NowMillis();
        var write = new PostgresWrite(RegisterSql, RowKey(registration.Game, registration.PlayerId), parameters =>
        {
            parameters.Add(Text("game", registration.Game));
            parameters.Add(Text("player", registration.PlayerId));
            parameters.Add(Text("nickname", registration.Nickname));
            parameters.Add(Text("flag", registration.Flag));
            // The type is stated because a NULL carries none of its own. The untyped parameter is
            // used because NpgsqlParameter<int> cannot hold DBNull.
            parameters.Add(new NpgsqlParameter("score", NpgsqlDbType.Integer) { Value = (object?)registration.Score ?? DBNull.Value });
            parameters.Add(Text("gamedata", registration.GameData));
            parameters.Add(new NpgsqlParameter<long>("now", NpgsqlDbType.Bigint) { TypedValue = now });
        });
        // The writer hands back the statement's single value, here the nickname as stored, which
        // the caller needs since it may differ from the one sent.
        return (string)(await _writer.WriteAsync(write))!;
    }

    /// <summary>
    /// Takes the same way through the writer as RegisterAsync, but the score is required. The
    /// result is the best score stored, not the one sent: 80 sent against a stored 100 returns 100.
    /// </summary>
    public async Task<int> UpdateScoreAsync(ScoreUpdate update, CancellationToken cancellationToken = default)
    {
        var now = _clock.NowMillis();
        var write = new PostgresWrite(UpdateScoreSql, RowKey(update.Game, update.PlayerId), parameters =>
        {
            parameters.Add(Text("game", update.Game));
            parameters.Add(Text("player", update.PlayerId));
            parameters.Add(Text("nickname", update.NicknameIfNew));
            parameters.Add(Text("flag", update.Flag));
            parameters.Add(new NpgsqlParameter<int>("score", NpgsqlDbType.Integer) { TypedValue = update.Score });
            parameters.Add(Text("gamedata", update.GameData));
            parameters.Add(new NpgsqlParameter<long>("now", NpgsqlDbType.Bigint) { TypedValue = now });
        });
        return Convert.ToInt32(await _writer.WriteAsync(write));
    }

    /// <summary>
    /// Names the player row that a write touches. PostgreSQL text cannot hold a NUL character, so
    /// the separator cannot occur in a stored value: ("ab", "c") and ("a", "bc") get different
    /// keys, where plain joining would give "abc" for both.
    /// </summary>
    private static string RowKey(string game, string playerId) => string.Concat(game, "\0", playerId);

    public async Task<IReadOnlyList<LeaderboardRow>> TopAsync(string game, int limit, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var command = new NpgsqlCommand(StoreSql.Top, connection);
        command.Parameters.Add(Text("game", game));
        command.Parameters.Add(new NpgsqlParameter<long>("limit", NpgsqlDbType.Bigint) { TypedValue = limit });
        // The parameters have to be added first, as the server needs their types to prepare.
        // Npgsql keeps the prepared statement with the physical connection, so a later call that
        // gets the same connection from the pool skips the parsing.
        await command.PrepareAsync(cancellationToken);
        // A starting capacity, not a cap: a large limit does not reserve a large list up front,
        // and the list grows if more than 128 rows come.
        var rows = new List<LeaderboardRow>(Math.Min(limit, 128));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        // Columns are read by position: flag, nickname, score, player id. Changing the select list
        // in StoreSql means changing this too.
        while (await reader.ReadAsync(cancellationToken))
            rows.Add(new LeaderboardRow(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3)));
        return rows;
    }

    public async Task<StoredPlayer?> FindPlayerAsync(string game, string playerId, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var command = new NpgsqlCommand(StoreSql.FindPlayer, connection);
        command.Parameters.Add(Text("game", game));
        command.Parameters.Add(Text("player", playerId));
        await command.PrepareAsync(cancellationToken);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        // Null when there is no such row. Game and player id are taken from the arguments, so the
        // query returns just the other four columns.
        return await reader.ReadAsync(cancellationToken)
            ? new StoredPlayer(game, playerId, reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3))
            : null;
    }

    public async Task<IReadOnlyList<HouseAd>> ActiveAdsAsync(string tag, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var command = new NpgsqlCommand(StoreSql.ActiveAds, connection);
        command.Parameters.Add(Text("tag", tag));
        await command.PrepareAsync(cancellationToken);
        return await ReadAds(command, cancellationToken);
    }

    public async Task<IReadOnlyList<HouseAd>> AllAdsAsync(CancellationToken cancellationToken = default)
    {
        // A command made by the data source borrows a pooled connection for its one execution and
        // gives it back. Such a command cannot be prepared, which is why the prepared queries open
        // a connection themselves.
        await using var command = _dataSource.CreateCommand(StoreSql.AllAds);
        return await ReadAds(command, cancellationToken);
    }

    /// <summary>
    /// Shared by ActiveAdsAsync and AllAdsAsync, so both queries must return the same six columns
    /// in this order: id, tag, link, picture type, active, clicks. Active is stored as an integer,
    /// where anything but 0 counts as true.
    /// </summary>
    private static async Task<IReadOnlyList<HouseAd>> ReadAds(NpgsqlCommand command, CancellationToken cancellationToken)
    {
        var ads = new List<HouseAd>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            ads.Add(new HouseAd(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt32(4) != 0, reader.GetInt64(5)));
        return ads;
    }

    public async Task<long> AddAdAsync(NewHouseAd ad, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand(StoreSql.AddAd);
        AddAdParameters(command, ad);
        // The insert returns the new id as its single value. The caller's token is not passed on,
        // so a client that goes away does not break off an insert already sent and leave its
        // outcome unknown; the other changes below do likewise.
        return Convert.ToInt64(await command.ExecuteScalarAsync(CancellationToken.None));
    }

    /// <summary>
    /// Used for seeded ads and for ads added later, so both give the insert the same parameters. It
    /// leaves connection and transaction to the caller.
    /// </summary>
    private void AddAdParameters(NpgsqlCommand command, NewHouseAd ad)
    {
        command.Parameters.Add(Text("tag", ad.Tag));
        command.Parameters.Add(Text("link", ad.Link));
        command.Parameters.Add(new NpgsqlParameter<byte[]>("picture", NpgsqlDbType.Bytea) { TypedValue = ad.Picture });
        command.Parameters.Add(Text("type", ad.PictureType));
        command.Parameters.Add(new NpgsqlParameter<long>("now", NpgsqlDbType.Bigint) { TypedValue = _clock.NowMillis() });
    }

    public async Task<bool> SetAdActiveAsync(long id, bool active, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand(StoreSql.SetAdActive);
        command.Parameters.Add(new NpgsqlParameter<int>("active", NpgsqlDbType.Integer) { TypedValue = active ? 1 : 0 });
        command.Parameters.Add(new NpgsqlParameter<long>("id", NpgsqlDbType.Bigint) { TypedValue = id });
        // The count of changed rows is the answer: 0 means no ad matched the id, and the caller
        // gets false.
        return await command.ExecuteNonQueryAsync(CancellationToken.None) > 0;
    }

    public async Task<bool> CountClickAsync(long id, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand(StoreSql.CountClick);
        command.Parameters.Add(new NpgsqlParameter<long>("id", NpgsqlDbType.Bigint) { TypedValue = id });
        return await command.ExecuteNonQueryAsync(CancellationToken.None) > 0;
    }

    public async Task<AdPicture?> FindPictureAsync(long id, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand(StoreSql.FindPicture);
        command.Parameters.Add(new NpgsqlParameter<long>("id", NpgsqlDbType.Bigint) { TypedValue = id });
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? new AdPicture(reader.GetFieldValue<byte[]>(0), reader.GetString(1)) : null;
    }

    public async Task RecordHeartbeatAsync(string property, CancellationToken cancellationToken = default)
    {
        // One clock reading serves all three statements, so a ping close to midnight or to a full
        // hour is filed under a day and an hour that belong to the same moment.
        var now = _clock.NowMillis();
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var batch = new NpgsqlBatch(connection);
        var total = new NpgsqlBatchCommand(StoreSql.Heartbeat);
        total.Parameters.Add(Text("property", property));
        total.Parameters.Add(new NpgsqlParameter<long>("now", NpgsqlDbType.Bigint) { TypedValue = now });
        var day = new NpgsqlBatchCommand(StoreSql.HeartbeatDay);
        day.Parameters.Add(Text("property", property));
        day.Parameters.Add(Text("day", StoreClock.Day(now)));
        var hour = new NpgsqlBatchCommand(StoreSql.HeartbeatHour);
        hour.Parameters.Add(new NpgsqlParameter<long>("hour", NpgsqlDbType.Bigint) { TypedValue = StoreClock.HourStart(now) });
        batch.BatchCommands.Add(total);
        batch.BatchCommands.Add(day);
        batch.BatchCommands.Add(hour);
        // Prepares the three statements together, after the parameters and batch commands are in
        // place; they then go to the server in one round trip.
        await batch.PrepareAsync(cancellationToken);
        // A batch runs in one implicit transaction.
        await Write(() => batch.ExecuteNonQueryAsync(CancellationToken.None));
    }

    public async Task<PresenceStats?> FindPresenceAsync(string property, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        long first, last, total;
        // The block closes the first reader before the second query starts, because a connection
        // can serve one open reader at a time. A property without a presence row returns null
        // here, and its days are not looked up.
        await using (var command = new NpgsqlCommand(StoreSql.FindPresence, connection))
        {
            command.Parameters.Add(Text("property", property));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            if (!await reader.ReadAsync(cancellationToken)) return null;
            (first, last, total) = (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
        }
        var perDay = new Dictionary<string, long>();
        await using (var command = new NpgsqlCommand(StoreSql.FindPresenceDays, connection))
        {
            command.Parameters.Add(Text("property", property));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken)) perDay[reader.GetString(0)] = reader.GetInt64(1);
        }
        return new PresenceStats(property, total, DateTimeOffset.FromUnixTimeMilliseconds(first), DateTimeOffset.FromUnixTimeMilliseconds(last), perDay);
    }

    /// <summary>
    /// Reports a write that does not go through PostgresWriter to the shared Activity. Finished
    /// stands in the finally block so that a failed write is taken off the count as well; without
    /// it, Queued would be left unmatched.
    /// </summary>
    private async Task<T> Write<T>(Func<Task<T>> write)
    {
        Activity.Queued();
        try
        {
            return await write();
        }
        finally
        {
            Activity.Finished(1);
        }
    }

    public async Task<string?> ReadinessProblemAsync(CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand(StoreSql.SchemaVersion);
        var version = Convert.ToInt32(await command.ExecuteScalarAsync(cancellationToken));
        // Both directions are a problem: a store behind this service lacks tables or columns, and
        // one ahead of it was changed by a newer service.
        return version == PostgresSchema.Migrations.Length
            ? null
            : $"{Description}: schema version {version}, this service needs {PostgresSchema.Migrations.Length}";
    }

    public async Task<IReadOnlyList<BoardRow>> BoardAsync(BoardQuery query, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        return await ReadBoard(connection, query, cancellationToken);
    }

    /// <summary>
    /// Reads one page of a board on the caller's connection, so that AroundAsync can run it inside
    /// its own transaction.
    /// </summary>
    private static async Task<IReadOnlyList<BoardRow>> ReadBoard(NpgsqlConnection connection, BoardQuery query, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, StoreSql.Board, ("game", query.Game), ("since", query.Since),
            ("withhidden", query.WithHidden ? 1 : 0), ("limit", (long)query.Limit), ("offset", (long)query.Offset));
        var rows = new List<BoardRow>(Math.Min(query.Limit, 128));
        // Ranks go on from the skipped rows: an offset of 20 makes the first listed row rank 21. A
        // hidden row gets null and does not use up a number, so listed, hidden, listed gives 1,
        // null, 2.
        var rank = 1 + query.Offset;
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            var hidden = reader.GetInt32(6) != 0;
            rows.Add(new BoardRow(reader.GetString(0), hidden ? null : rank++, reader.GetString(1), reader.GetString(2),
                reader.GetString(3), reader.GetInt32(4), reader.GetInt64(5), hidden));
        }
        return rows;
    }

    public async Task<IReadOnlyList<BoardRow>?> AroundAsync(string game, string playerId, long since, int span, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        // One snapshot for the rank and the rows, so that the player is where the count says.
        await using var transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, cancellationToken);
        int score;
        long reached, id;
        await using (var find = Command(connection, StoreSql.FindRank, ("game", game), ("player", playerId)))
        await using (var reader = await find.ExecuteReaderAsync(cancellationToken))
        {
            // Column 3 is the hidden flag and column 4 the time of the best score; a hidden
            // player, or one whose best is older than the period, is treated like an unknown one.
            if (!await reader.ReadAsync(cancellationToken) || reader.GetInt32(3) != 0 || reader.GetInt64(4) < since) return null;
            (score, reached, id) = (reader.GetInt32(0), reader.GetInt64(1), reader.GetInt64(2));
        }
        // Score, reached order and id are the keys of the board's order, with id settling what is
        // left, so the count is the number of listed rows before this player and the rank is that
        // plus one.
        long ahead;
        await using (var count = Command(connection, StoreSql.CountAhead, ("game", game), ("since", since), ("score", score), ("reached", reached), ("id", id)))
            ahead = Convert.ToInt64(await count.ExecuteScalarAsync(cancellationToken));
        // With 10 ahead and a span of 3, the offset is 7 and the limit 3 + 3 + 1 = 7: ranks 8 to
        // 14, the player at 11. With 2 ahead and a span of 5, the offset stops at 0 and the limit
        // is 2 + 5 + 1 = 8, so a missing row above is not made up for below.
        var offset = (int)Math.Max(0, ahead - span);
        return await ReadBoard(connection, new BoardQuery(game, since, (int)(ahead - offset) + span + 1, Offset: offset), cancellationToken);
    }

    public async Task<IReadOnlyList<BoardSummary>> BoardsAsync(CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand(StoreSql.Boards);
        var boards = new List<BoardSummary>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            boards.Add(new BoardSummary(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt32(3)));
        return boards;
    }

    public async Task<IReadOnlyList<BoardRow>> SearchPlayersAsync(string text, int limit, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        // The text goes in twice: as it is, to compare with the player id, and as a pattern, to
        // find it inside a nickname.
        await using var command = Command(connection, StoreSql.SearchPlayers, ("text", text), ("pattern", StoreSearch.ContainsPattern(text)), ("limit", (long)limit));
        var rows = new List<BoardRow>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            // Rank is null throughout, since the matches may come from several games and their
            // order here says nothing about a place on a board.
            rows.Add(new BoardRow(reader.GetString(0), null, reader.GetString(1), reader.GetString(2), reader.GetString(3),
                reader.GetInt32(4), reader.GetInt64(5), reader.GetInt32(6) != 0));
        }
        return rows;
    }

    public Task<bool> SetPlayerHiddenAsync(string game, string playerId, bool hidden, CancellationToken cancellationToken = default) =>
        ChangeAsync(StoreSql.SetPlayerHidden, ("hidden", hidden ? 1 : 0), ("game", game), ("player", playerId));

    public Task<bool> DeletePlayerAsync(string game, string playerId, CancellationToken cancellationToken = default) =>
        ChangeAsync(StoreSql.DeletePlayer, ("game", game), ("player", playerId));

    /// <summary>
    /// Unlike the changes around it, this returns the number of deleted rows itself; 0 means the
    /// game had none.
    /// </summary>
    public async Task<long> ResetBoardAsync(string game, CancellationToken cancellationToken = default) =>
        await ChangedRowsAsync(StoreSql.ResetBoard, ("game", game));

    public Task<bool> UpdateAdAsync(long id, string tag, string link, CancellationToken cancellationToken = default) =>
        ChangeAsync(StoreSql.UpdateAd, ("tag", tag), ("link", link), ("id", id));

    public Task<bool> RemoveAdAsync(long id, CancellationToken cancellationToken = default) =>
        ChangeAsync(StoreSql.RemoveAd, ("id", id));

    public async Task<bool> MoveAdAsync(long id, int step, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        var order = new List<(long Id, string Tag)>();
        // FOR UPDATE: two consoles reordering at once take turns instead of mixing their orders.
        await using (var read = Command(connection, StoreSql.AdOrder + " FOR UPDATE"))
        await using (var reader = await read.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken)) order.Add((reader.GetInt64(0), reader.GetString(1)));
        }
        // Move reorders the list in place. When it finds nothing to swap with, returning disposes
        // the transaction, which drops the row locks without a change.
        if (!StoreSearch.Move(order, id, step)) return false;
        // Numbers the whole list afresh from 1, so gaps or equal positions left by earlier changes
        // disappear. If ids 7, 9, 4 share a tag and 4 moves by -1, they end as 7 at 1, 4 at 2 and
        // 9 at 3.
        for (var i = 0; i < order.Count; i++)
        {
            await using var set = Command(connection, StoreSql.SetAdPosition, ("position", (long)(i + 1)), ("id", order[i].Id));
            await set.ExecuteNonQueryAsync(CancellationToken.None);
        }
        await transaction.CommitAsync(CancellationToken.None);
        return true;
    }

    public async Task<PresenceSummary> PresenceSummaryAsync(int hours, CancellationToken cancellationToken = default)
    {
        var now = _clock.NowMillis();
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        long five, day, thirty;
        // Three windows that end now and slide with the clock: five minutes, 24 hours and 30 days,
        // in milliseconds. They do not start at midnight or at a full hour.
        await using (var counts = Command(connection, StoreSql.PresenceCounts, ("five", now - 5 * 60_000L), ("day", now - 86_400_000L), ("thirty", now - 30 * 86_400_000L)))
        await using (var reader = await counts.ExecuteReaderAsync(cancellationToken))
        {
            await reader.ReadAsync(cancellationToken);
            (five, day, thirty) = (Convert.ToInt64(reader.GetValue(0)), Convert.ToInt64(reader.GetValue(1)), reader.GetInt64(2));
        }
        var perHour = new List<(long, long)>();
        // Starts hours - 1 before the current hour, which is itself included: at 14:20 with hours
        // = 3, the first hour is the one from 12:00.
        await using (var hoursCommand = Command(connection, StoreSql.PresenceHours, ("from", StoreClock.HourStart(now) - (hours - 1) * 3_600_000L)))
        await using (var reader = await hoursCommand.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken)) perHour.Add((reader.GetInt64(0), reader.GetInt64(1)));
        }
        return new PresenceSummary(five, day, thirty, perHour);
    }

    public async Task CreateAdminSessionAsync(string tokenHash, long expiresAt, CancellationToken cancellationToken = default)
    {
        // Each new session first clears out expired ones, so the table does not grow with every
        // login. The two statements commit separately; if the insert fails, the clearing stays
        // done.
        await ChangedRowsAsync(StoreSql.DropExpiredAdminSessions, ("now", _clock.NowMillis()));
        await ChangedRowsAsync(StoreSql.CreateAdminSession, ("token", tokenHash), ("expires", expiresAt));
    }

    public async Task<bool> IsAdminSessionLiveAsync(string tokenHash, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var command = Command(connection, StoreSql.FindAdminSession, ("token", tokenHash), ("now", _clock.NowMillis()));
        // The clock is compared at every check, so a session stops being live at its expiry even
        // while its row is still in the table.
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken)) > 0;
    }

    /// <summary>
    /// Ending a session that is already gone changes no rows and raises no error.
    /// </summary>
    public Task EndAdminSessionAsync(string tokenHash, CancellationToken cancellationToken = default) =>
        ChangedRowsAsync(StoreSql.EndAdminSession, ("token", tokenHash));

    private async Task<bool> ChangeAsync(string sql, params (string Name, object Value)[] parameters) =>
        await ChangedRowsAsync(sql, parameters) > 0;

    /// <summary>
    /// Runs one statement on a pooled connection with no explicit transaction, so it commits by
    /// itself, and returns the number of rows changed. ChangeAsync reduces that to whether there
    /// was any.
    /// </summary>
    private async Task<long> ChangedRowsAsync(string sql, params (string Name, object Value)[] parameters)
    {
        await using var connection = await _dataSource.OpenConnectionAsync();
        await using var command = Command(connection, sql, parameters);
        return await command.ExecuteNonQueryAsync(CancellationToken.None);
    }

    /// <summary>
    /// Npgsql infers the parameter type from the value: int becomes integer, long bigint and string
    /// text. That is why callers cast limits and offsets to long and turn flags into 1 or 0. The
    /// caller owns the command and must dispose it.
    /// </summary>
    private static NpgsqlCommand Command(NpgsqlConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in parameters) command.Parameters.Add(new NpgsqlParameter(name, value));
        return command;
    }

    private static NpgsqlParameter<string> Text(string name, string value) =>
        new(name, NpgsqlDbType.Text) { TypedValue = value };

    public async ValueTask DisposeAsync()
    {
        // The writer's connections lie outside the data source's pool, so disposing the data
        // source would not close them; both need their own call.
        await _writer.DisposeAsync();
        await _dataSource.DisposeAsync();
    }
}
