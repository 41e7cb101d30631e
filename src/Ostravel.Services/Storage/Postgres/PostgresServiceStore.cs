using Npgsql;
using NpgsqlTypes;

namespace Ostravel.Services.Storage.Postgres;

// For several stateless service instances on one database. Equal scores are ordered by a database
// sequence, so that "who reached it first" holds across instances whatever their clocks say.
internal sealed class PostgresServiceStore : IServiceStore
{
    private static readonly string RegisterSql = StoreSql.Register.Replace("@reached", "nextval('players_reach_order')", StringComparison.Ordinal);
    private static readonly string UpdateScoreSql = StoreSql.UpdateScore.Replace("@reached", "nextval('players_reach_order')", StringComparison.Ordinal);

    public const int DefaultPoolSize = 24;

    private readonly NpgsqlDataSource _dataSource;
    private readonly StoreClock _clock = new();

    private PostgresServiceStore(NpgsqlDataSource dataSource, string description)
    {
        _dataSource = dataSource;
        Description = description;
    }

    public string Description { get; }

    public static PostgresServiceStore Open(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 32;
        // Several instances share the server's connection limit (100 by default): keep each pool small
        // unless the connection string says otherwise.
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        if (!given.ContainsKey("Maximum Pool Size") && !given.ContainsKey("Max Pool Size") && !given.ContainsKey("MaxPoolSize"))
            builder.MaxPoolSize = DefaultPoolSize;
        return new PostgresServiceStore(NpgsqlDataSource.Create(builder.ConnectionString),
            $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}");
    }

    public async Task<MigrationResult> MigrateAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        await Execute(connection, "SELECT pg_advisory_xact_lock(@lock)", cancellationToken, ("lock", PostgresSchema.MigrationLock, NpgsqlDbType.Bigint));
        await Execute(connection, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)", cancellationToken);
        int current;
        await using (var command = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_migrations", connection))
            current = Convert.ToInt32(await command.ExecuteScalarAsync(cancellationToken));
        var latest = PostgresSchema.Migrations.Length;
        if (current > latest)
            throw new InvalidOperationException(
                $"{Description}: the store is at schema version {current}, newer than this service knows ({latest}); run a newer service");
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
            if (Convert.ToInt64(await seen.ExecuteScalarAsync(cancellationToken)) > 0) return false;
        }
        foreach (var ad in ads)
        {
            await using var add = new NpgsqlCommand(StoreSql.AddAd, connection);
            AddAdParameters(add, ad);
            await add.ExecuteScalarAsync(cancellationToken);
        }
        await Execute(connection, StoreSql.RecordSeed, cancellationToken,
            ("name", StoreSql.HouseAdSeed, NpgsqlDbType.Text), ("now", _clock.NowMillis(), NpgsqlDbType.Bigint));
        await transaction.CommitAsync(cancellationToken);
        return true;
    }

    private static async Task Execute(NpgsqlConnection connection, string sql, CancellationToken cancellationToken,
        params (string Name, object Value, NpgsqlDbType Type)[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value, type) in parameters) command.Parameters.Add(new NpgsqlParameter(name, type) { Value = value });
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    public async Task<string> RegisterAsync(PlayerRegistration registration, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand(RegisterSql);
        var now = _clock.NowMillis();
        command.Parameters.Add(Text("game", registration.Game));
        command.Parameters.Add(Text("player", registration.PlayerId));
        command.Parameters.Add(Text("nickname", registration.Nickname));
        command.Parameters.Add(Text("flag", registration.Flag));
        command.Parameters.Add(new NpgsqlParameter("score", NpgsqlDbType.Integer) { Value = (object?)registration.Score ?? DBNull.Value });
        command.Parameters.Add(Text("gamedata", registration.GameData));
        command.Parameters.Add(new NpgsqlParameter<long>("now", NpgsqlDbType.Bigint) { TypedValue = now });
        return (string)(await command.ExecuteScalarAsync(CancellationToken.None))!;
    }

    public async Task<int> UpdateScoreAsync(ScoreUpdate update, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand(UpdateScoreSql);
        command.Parameters.Add(Text("game", update.Game));
        command.Parameters.Add(Text("player", update.PlayerId));
        command.Parameters.Add(Text("nickname", update.NicknameIfNew));
        command.Parameters.Add(Text("flag", update.Flag));
        command.Parameters.Add(new NpgsqlParameter<int>("score", NpgsqlDbType.Integer) { TypedValue = update.Score });
        command.Parameters.Add(Text("gamedata", update.GameData));
        command.Parameters.Add(new NpgsqlParameter<long>("now", NpgsqlDbType.Bigint) { TypedValue = _clock.NowMillis() });
        return Convert.ToInt32(await command.ExecuteScalarAsync(CancellationToken.None));
    }

    public async Task<IReadOnlyList<LeaderboardRow>> TopAsync(string game, int limit, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand(StoreSql.Top);
        command.Parameters.Add(Text("game", game));
        command.Parameters.Add(new NpgsqlParameter<long>("limit", NpgsqlDbType.Bigint) { TypedValue = limit });
        var rows = new List<LeaderboardRow>(Math.Min(limit, 128));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            rows.Add(new LeaderboardRow(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3)));
        return rows;
    }

    public async Task<StoredPlayer?> FindPlayerAsync(string game, string playerId, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand(StoreSql.FindPlayer);
        command.Parameters.Add(Text("game", game));
        command.Parameters.Add(Text("player", playerId));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken)
            ? new StoredPlayer(game, playerId, reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3))
            : null;
    }

    public async Task<IReadOnlyList<HouseAd>> ActiveAdsAsync(string tag, CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand(StoreSql.ActiveAds);
        command.Parameters.Add(Text("tag", tag));
        return await ReadAds(command, cancellationToken);
    }

    public async Task<IReadOnlyList<HouseAd>> AllAdsAsync(CancellationToken cancellationToken = default)
    {
        await using var command = _dataSource.CreateCommand(StoreSql.AllAds);
        return await ReadAds(command, cancellationToken);
    }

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
        return Convert.ToInt64(await command.ExecuteScalarAsync(CancellationToken.None));
    }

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
        var now = _clock.NowMillis();
        await using var batch = _dataSource.CreateBatch();
        var total = new NpgsqlBatchCommand(StoreSql.Heartbeat);
        total.Parameters.Add(Text("property", property));
        total.Parameters.Add(new NpgsqlParameter<long>("now", NpgsqlDbType.Bigint) { TypedValue = now });
        var day = new NpgsqlBatchCommand(StoreSql.HeartbeatDay);
        day.Parameters.Add(Text("property", property));
        day.Parameters.Add(Text("day", StoreClock.Day(now)));
        batch.BatchCommands.Add(total);
        batch.BatchCommands.Add(day);
        // A batch runs in one implicit transaction.
        await batch.ExecuteNonQueryAsync(CancellationToken.None);
    }

    public async Task<PresenceStats?> FindPresenceAsync(string property, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        long first, last, total;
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

    private static NpgsqlParameter<string> Text(string name, string value) =>
        new(name, NpgsqlDbType.Text) { TypedValue = value };

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
