using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Ostravel.Services.Storage.Sqlite;

// One file in WAL mode: readers never wait for the writer, and all writes go through one SqliteWriter.
internal sealed class SqliteServiceStore : IServiceStore
{
    private const int MaxIdleReaders = 64;

    private readonly string _connectionString;
    private readonly string _synchronous;
    private readonly SqliteWriter _writer;
    private readonly SqliteCheckpointer _checkpointer;
    private readonly ConcurrentBag<SqliteSession> _readers = [];
    private readonly StoreClock _clock;
    private readonly TopListCache _top = new();

    private SqliteServiceStore(string connectionString, string synchronous, TimeProvider time)
    {
        _connectionString = connectionString;
        _synchronous = synchronous;
        _clock = new StoreClock(time);
        var session = SqliteSession.Open(connectionString, synchronous, writer: true);
        // WAL is a property of the file; setting it on every start also converts an older file.
        // Writes are small and scattered (one player's row and index entries), and the log carries
        // whole pages: 1 KiB pages put a third of the bytes through the log and checkpoints that
        // 4 KiB pages do. The size only takes on a new file.
        // The log file keeps its largest size after a restart and is overwritten from the start:
        // cutting it back each time (journal_size_limit) cost a pause of its own on every restart.
        session.Execute("PRAGMA page_size = 1024; PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0;");
        _checkpointer = new SqliteCheckpointer(SqliteSession.Open(connectionString, synchronous));
        _writer = new SqliteWriter(session, _checkpointer, Activity);
        Description = "SQLite " + new SqliteConnectionStringBuilder(connectionString).DataSource;
    }

    public string Description { get; }

    public StoreActivity Activity { get; } = new();

    public static SqliteServiceStore Open(string connectionString, string synchronous, TimeProvider? time = null)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString)
        {
            Mode = SqliteOpenMode.ReadWriteCreate,
            // This store keeps its own sessions with their prepared statements.
            Pooling = false,
        };
        var folder = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
        if (folder is not null) Directory.CreateDirectory(folder);
        return new SqliteServiceStore(builder.ToString(), synchronous.ToUpperInvariant(), time ?? TimeProvider.System);
    }

    public Task<MigrationResult> MigrateAsync(CancellationToken cancellationToken = default) =>
        _writer.RunAsync(session =>
        {
            session.Execute("CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at INTEGER NOT NULL);");
            var current = Convert.ToInt32(session.Command("SELECT COALESCE(MAX(version), 0) FROM schema_migrations").ExecuteScalar());
            var latest = SqliteSchema.Migrations.Length;
            if (current > latest)
                throw new InvalidOperationException(
                    $"{Description}: the store is at schema version {current}, newer than this service knows ({latest}); run a newer service");
            for (var version = current + 1; version <= latest; version++)
            {
                session.Execute(SqliteSchema.Migrations[version - 1]);
                var mark = session.Command("INSERT INTO schema_migrations (version, applied_at) VALUES (@version, @now)");
                mark.Parameters.AddWithValue("@version", version);
                mark.Parameters.AddWithValue("@now", _clock.NowMillis());
                mark.ExecuteNonQuery();
            }
            _clock.ContinueAfter(Convert.ToInt64(session.Command("SELECT COALESCE(MAX(reached_order), 0) FROM players").ExecuteScalar()));
            return new MigrationResult(current, latest);
        });

    public Task<bool> SeedHouseAdsAsync(IReadOnlyList<NewHouseAd> ads, CancellationToken cancellationToken = default) =>
        _writer.RunAsync(session =>
        {
            var seen = session.Command(StoreSql.FindSeed);
            seen.Parameters.AddWithValue("@name", StoreSql.HouseAdSeed);
            if (Convert.ToInt64(seen.ExecuteScalar()) > 0) return false;
            foreach (var ad in ads) AddAd(session, ad);
            var record = session.Command(StoreSql.RecordSeed);
            record.Parameters.AddWithValue("@name", StoreSql.HouseAdSeed);
            record.Parameters.AddWithValue("@now", _clock.NowMillis());
            record.ExecuteNonQuery();
            return true;
        });

    public Task<string> RegisterAsync(PlayerRegistration registration, CancellationToken cancellationToken = default) =>
        Changing(_writer.RunAsync(session =>
        {
            var command = session.Command(StoreSql.Register);
            var now = _clock.NowMillis();
            var p = command.Parameters;
            p.AddWithValue("@game", registration.Game);
            p.AddWithValue("@player", registration.PlayerId);
            p.AddWithValue("@nickname", registration.Nickname);
            p.AddWithValue("@flag", registration.Flag);
            p.AddWithValue("@score", (object?)registration.Score ?? DBNull.Value);
            p.AddWithValue("@reached", _clock.NextReachOrder());
            p.AddWithValue("@gamedata", registration.GameData);
            p.AddWithValue("@now", now);
            return (string)command.ExecuteScalar()!;
        }));

    // The top lists change with the players; the cache hears of it once the change is written.
    private async Task<T> Changing<T>(Task<T> write)
    {
        var result = await write;
        _top.Changed();
        return result;
    }

    // A score update as two plain updates before the upsert: one that keeps the stored best, one that
    // beats it. The upsert sets score and order on every run, and SQLite then rewrites the player's
    // rank index entry even when neither changes; most updates do not beat the best.
    private const string KeepBest = """
        UPDATE players SET gamedata = ?3, updated_at = ?4
        WHERE game = ?1 AND player_id = ?2 AND score >= ?5
        RETURNING score
        """;

    private const string BeatBest = """
        UPDATE players SET score = ?5, reached_order = ?6, best_at = ?4, gamedata = ?3, updated_at = ?4
        WHERE game = ?1 AND player_id = ?2 AND score < ?5
        RETURNING score
        """;

    public async Task<int> UpdateScoreAsync(ScoreUpdate update, CancellationToken cancellationToken = default)
    {
        var (best, changed) = await _writer.RunAsync(session => UpdateScore(session, update));
        if (changed)
            _top.Changed();
        return best;
    }

    // The best score and whether the lists changed: a score that does not beat the best changes none.
    private (int Best, bool Changed) UpdateScore(SqliteSession session, ScoreUpdate update)
    {
        var now = _clock.NowMillis();
        var kept = session.Statement(KeepBest)
            .Bind(1, update.Game).Bind(2, update.PlayerId).Bind(3, update.GameData).Bind(4, now).Bind(5, update.Score)
            .Run();
        if (kept is { } best) return ((int)best, false);
        // Nothing kept: the player is new, or this score beats the stored one.
        var beaten = session.Statement(BeatBest)
            .Bind(1, update.Game).Bind(2, update.PlayerId).Bind(3, update.GameData).Bind(4, now).Bind(5, update.Score)
            .Bind(6, _clock.NextReachOrder())
            .Run();
        if (beaten is { } score) return ((int)score, true);

        var command = session.Command(StoreSql.UpdateScore);
        var p = command.Parameters;
        p.AddWithValue("@game", update.Game);
        p.AddWithValue("@player", update.PlayerId);
        p.AddWithValue("@nickname", update.NicknameIfNew);
        p.AddWithValue("@flag", update.Flag);
        p.AddWithValue("@score", update.Score);
        p.AddWithValue("@reached", _clock.NextReachOrder());
        p.AddWithValue("@gamedata", update.GameData);
        p.AddWithValue("@now", now);
        return (Convert.ToInt32(command.ExecuteScalar()), true);
    }

    public Task<IReadOnlyList<LeaderboardRow>> TopAsync(string game, int limit, CancellationToken cancellationToken = default) =>
        _top.GetAsync(game, limit, () => Read<IReadOnlyList<LeaderboardRow>>(session =>
        {
            var command = session.Command(StoreSql.Top);
            command.Parameters.AddWithValue("@game", game);
            command.Parameters.AddWithValue("@limit", limit);
            var rows = new List<LeaderboardRow>(Math.Min(limit, 128));
            using var reader = command.ExecuteReader();
            while (reader.Read())
                rows.Add(new LeaderboardRow(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3)));
            return rows;
        }));

    public Task<StoredPlayer?> FindPlayerAsync(string game, string playerId, CancellationToken cancellationToken = default) =>
        Read(session =>
        {
            var command = session.Command(StoreSql.FindPlayer);
            command.Parameters.AddWithValue("@game", game);
            command.Parameters.AddWithValue("@player", playerId);
            using var reader = command.ExecuteReader();
            return reader.Read()
                ? new StoredPlayer(game, playerId, reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3))
                : null;
        });

    public Task<IReadOnlyList<HouseAd>> ActiveAdsAsync(string tag, CancellationToken cancellationToken = default) =>
        Read(session =>
        {
            var command = session.Command(StoreSql.ActiveAds);
            command.Parameters.AddWithValue("@tag", tag);
            return ReadAds(command);
        });

    public Task<IReadOnlyList<HouseAd>> AllAdsAsync(CancellationToken cancellationToken = default) =>
        Read(session => ReadAds(session.Command(StoreSql.AllAds)));

    private static IReadOnlyList<HouseAd> ReadAds(SqliteCommand command)
    {
        var ads = new List<HouseAd>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
            ads.Add(new HouseAd(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt64(4) != 0, reader.GetInt64(5)));
        return ads;
    }

    public Task<long> AddAdAsync(NewHouseAd ad, CancellationToken cancellationToken = default) =>
        _writer.RunAsync(session => AddAd(session, ad));

    private long AddAd(SqliteSession session, NewHouseAd ad)
    {
        var command = session.Command(StoreSql.AddAd);
        command.Parameters.AddWithValue("@tag", ad.Tag);
        command.Parameters.AddWithValue("@link", ad.Link);
        command.Parameters.AddWithValue("@picture", ad.Picture);
        command.Parameters.AddWithValue("@type", ad.PictureType);
        command.Parameters.AddWithValue("@now", _clock.NowMillis());
        return Convert.ToInt64(command.ExecuteScalar());
    }

    public Task<bool> SetAdActiveAsync(long id, bool active, CancellationToken cancellationToken = default) =>
        _writer.RunAsync(session =>
        {
            var command = session.Command(StoreSql.SetAdActive);
            command.Parameters.AddWithValue("@active", active ? 1 : 0);
            command.Parameters.AddWithValue("@id", id);
            return command.ExecuteNonQuery() > 0;
        });

    public Task<bool> CountClickAsync(long id, CancellationToken cancellationToken = default) =>
        _writer.RunAsync(session =>
        {
            var command = session.Command(StoreSql.CountClick);
            command.Parameters.AddWithValue("@id", id);
            return command.ExecuteNonQuery() > 0;
        });

    public Task<AdPicture?> FindPictureAsync(long id, CancellationToken cancellationToken = default) =>
        Read(session =>
        {
            var command = session.Command(StoreSql.FindPicture);
            command.Parameters.AddWithValue("@id", id);
            using var reader = command.ExecuteReader();
            return reader.Read() ? new AdPicture((byte[])reader.GetValue(0), reader.GetString(1)) : null;
        });

    public Task RecordHeartbeatAsync(string property, CancellationToken cancellationToken = default) =>
        _writer.RunAsync(session =>
        {
            var now = _clock.NowMillis();
            var total = session.Command(StoreSql.Heartbeat);
            total.Parameters.AddWithValue("@property", property);
            total.Parameters.AddWithValue("@now", now);
            total.ExecuteNonQuery();
            var day = session.Command(StoreSql.HeartbeatDay);
            day.Parameters.AddWithValue("@property", property);
            day.Parameters.AddWithValue("@day", StoreClock.Day(now));
            day.ExecuteNonQuery();
            With(session.Command(StoreSql.HeartbeatHour), ("@hour", StoreClock.HourStart(now))).ExecuteNonQuery();
            return true;
        });

    public Task<PresenceStats?> FindPresenceAsync(string property, CancellationToken cancellationToken = default) =>
        Read(session =>
        {
            var command = session.Command(StoreSql.FindPresence);
            command.Parameters.AddWithValue("@property", property);
            long first, last, total;
            using (var reader = command.ExecuteReader())
            {
                if (!reader.Read()) return null;
                (first, last, total) = (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
            }
            var days = session.Command(StoreSql.FindPresenceDays);
            days.Parameters.AddWithValue("@property", property);
            var perDay = new Dictionary<string, long>();
            using (var reader = days.ExecuteReader())
            {
                while (reader.Read()) perDay[reader.GetString(0)] = reader.GetInt64(1);
            }
            return new PresenceStats(property, total, DateTimeOffset.FromUnixTimeMilliseconds(first),
                DateTimeOffset.FromUnixTimeMilliseconds(last), perDay);
        });

    // Reads run on the caller's thread: each takes a few microseconds, less than a hop to another thread.
    private Task<T> Read<T>(Func<SqliteSession, T> work)
    {
        if (!_readers.TryTake(out var session)) session = SqliteSession.Open(_connectionString, _synchronous);
        try
        {
            return Task.FromResult(work(session));
        }
        catch
        {
            session.Dispose();
            session = null;
            throw;
        }
        finally
        {
            if (session is not null)
            {
                if (_readers.Count < MaxIdleReaders) _readers.Add(session);
                else session.Dispose();
            }
        }
    }

    public Task<string?> ReadinessProblemAsync(CancellationToken cancellationToken = default) =>
        Read(session =>
        {
            var version = Convert.ToInt32(session.Command(StoreSql.SchemaVersion).ExecuteScalar());
            return version == SqliteSchema.Migrations.Length
                ? null
                : $"{Description}: schema version {version}, this service needs {SqliteSchema.Migrations.Length}";
        });

    public Task<IReadOnlyList<BoardRow>> BoardAsync(BoardQuery query, CancellationToken cancellationToken = default) =>
        Read(session => ReadBoard(session, query));

    private static IReadOnlyList<BoardRow> ReadBoard(SqliteSession session, BoardQuery query, long firstRank = 1)
    {
        var command = With(session.Command(StoreSql.Board), ("@game", query.Game), ("@since", query.Since),
            ("@withhidden", query.WithHidden ? 1 : 0), ("@limit", query.Limit), ("@offset", query.Offset));
        var rows = new List<BoardRow>(Math.Min(query.Limit, 128));
        var rank = firstRank + query.Offset;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var hidden = reader.GetInt64(6) != 0;
            rows.Add(new BoardRow(reader.GetString(0), hidden ? null : (int)rank++, reader.GetString(1), reader.GetString(2),
                reader.GetString(3), reader.GetInt32(4), reader.GetInt64(5), hidden));
        }
        return rows;
    }

    public Task<IReadOnlyList<BoardRow>?> AroundAsync(string game, string playerId, long since, int span, CancellationToken cancellationToken = default) =>
        Read<IReadOnlyList<BoardRow>?>(session =>
        {
            long score, reached, id;
            using (var reader = With(session.Command(StoreSql.FindRank), ("@game", game), ("@player", playerId)).ExecuteReader())
            {
                if (!reader.Read() || reader.GetInt64(3) != 0 || reader.GetInt64(4) < since) return null;
                (score, reached, id) = (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
            }
            var ahead = Convert.ToInt64(With(session.Command(StoreSql.CountAhead), ("@game", game), ("@since", since),
                ("@score", score), ("@reached", reached), ("@id", id)).ExecuteScalar());
            var offset = (int)Math.Max(0, ahead - span);
            return ReadBoard(session, new BoardQuery(game, since, (int)(ahead - offset) + span + 1, Offset: offset));
        });

    public Task<IReadOnlyList<BoardSummary>> BoardsAsync(CancellationToken cancellationToken = default) =>
        Read<IReadOnlyList<BoardSummary>>(session =>
        {
            var boards = new List<BoardSummary>();
            using var reader = session.Command(StoreSql.Boards).ExecuteReader();
            while (reader.Read()) boards.Add(new BoardSummary(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt32(3)));
            return boards;
        });

    public Task<IReadOnlyList<BoardRow>> SearchPlayersAsync(string text, int limit, CancellationToken cancellationToken = default) =>
        Read<IReadOnlyList<BoardRow>>(session =>
        {
            var command = With(session.Command(StoreSql.SearchPlayers), ("@text", text), ("@pattern", StoreSearch.ContainsPattern(text)), ("@limit", limit));
            var rows = new List<BoardRow>();
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                rows.Add(new BoardRow(reader.GetString(0), null, reader.GetString(1), reader.GetString(2), reader.GetString(3),
                    reader.GetInt32(4), reader.GetInt64(5), reader.GetInt64(6) != 0));
            }
            return rows;
        });

    public Task<bool> SetPlayerHiddenAsync(string game, string playerId, bool hidden, CancellationToken cancellationToken = default) =>
        Changing(_writer.RunAsync(session =>
            With(session.Command(StoreSql.SetPlayerHidden), ("@hidden", hidden ? 1 : 0), ("@game", game), ("@player", playerId)).ExecuteNonQuery() > 0));

    public Task<bool> DeletePlayerAsync(string game, string playerId, CancellationToken cancellationToken = default) =>
        Changing(_writer.RunAsync(session => With(session.Command(StoreSql.DeletePlayer), ("@game", game), ("@player", playerId)).ExecuteNonQuery() > 0));

    public Task<long> ResetBoardAsync(string game, CancellationToken cancellationToken = default) =>
        Changing(_writer.RunAsync(session => (long)With(session.Command(StoreSql.ResetBoard), ("@game", game)).ExecuteNonQuery()));

    public Task<bool> UpdateAdAsync(long id, string tag, string link, CancellationToken cancellationToken = default) =>
        _writer.RunAsync(session => With(session.Command(StoreSql.UpdateAd), ("@tag", tag), ("@link", link), ("@id", id)).ExecuteNonQuery() > 0);

    public Task<bool> RemoveAdAsync(long id, CancellationToken cancellationToken = default) =>
        _writer.RunAsync(session => With(session.Command(StoreSql.RemoveAd), ("@id", id)).ExecuteNonQuery() > 0);

    public Task<bool> MoveAdAsync(long id, int step, CancellationToken cancellationToken = default) =>
        _writer.RunAsync(session =>
        {
            var order = new List<(long, string)>();
            using (var reader = session.Command(StoreSql.AdOrder).ExecuteReader())
            {
                while (reader.Read()) order.Add((reader.GetInt64(0), reader.GetString(1)));
            }
            if (!StoreSearch.Move(order, id, step)) return false;
            for (var i = 0; i < order.Count; i++)
                With(session.Command(StoreSql.SetAdPosition), ("@position", i + 1), ("@id", order[i].Item1)).ExecuteNonQuery();
            return true;
        });

    public Task<PresenceSummary> PresenceSummaryAsync(int hours, CancellationToken cancellationToken = default) =>
        Read(session =>
        {
            var now = _clock.NowMillis();
            long five, day, thirty;
            using (var reader = With(session.Command(StoreSql.PresenceCounts), ("@five", now - 5 * 60_000L), ("@day", now - 86_400_000L),
                       ("@thirty", now - 30 * 86_400_000L)).ExecuteReader())
            {
                reader.Read();
                (five, day, thirty) = (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
            }
            var perHour = new List<(long, long)>();
            using (var reader = With(session.Command(StoreSql.PresenceHours), ("@from", StoreClock.HourStart(now) - (hours - 1) * 3_600_000L)).ExecuteReader())
            {
                while (reader.Read()) perHour.Add((reader.GetInt64(0), reader.GetInt64(1)));
            }
            return new PresenceSummary(five, day, thirty, perHour);
        });

    public Task CreateAdminSessionAsync(string tokenHash, long expiresAt, CancellationToken cancellationToken = default) =>
        _writer.RunAsync(session =>
        {
            With(session.Command(StoreSql.DropExpiredAdminSessions), ("@now", _clock.NowMillis())).ExecuteNonQuery();
            return With(session.Command(StoreSql.CreateAdminSession), ("@token", tokenHash), ("@expires", expiresAt)).ExecuteNonQuery();
        });

    public Task<bool> IsAdminSessionLiveAsync(string tokenHash, CancellationToken cancellationToken = default) =>
        Read(session => Convert.ToInt64(With(session.Command(StoreSql.FindAdminSession), ("@token", tokenHash), ("@now", _clock.NowMillis())).ExecuteScalar()) > 0);

    public Task EndAdminSessionAsync(string tokenHash, CancellationToken cancellationToken = default) =>
        _writer.RunAsync(session => With(session.Command(StoreSql.EndAdminSession), ("@token", tokenHash)).ExecuteNonQuery());

    private static SqliteCommand With(SqliteCommand command, params (string Name, object Value)[] parameters)
    {
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    internal string ExplainTop(string game)
    {
        if (!_readers.TryTake(out var session)) session = SqliteSession.Open(_connectionString, _synchronous);
        try
        {
            var command = session.Command("EXPLAIN QUERY PLAN " + StoreSql.Top);
            command.Parameters.AddWithValue("@game", game);
            command.Parameters.AddWithValue("@limit", 100);
            var plan = new List<string>();
            using var reader = command.ExecuteReader();
            while (reader.Read()) plan.Add(reader.GetString(3));
            return string.Join("\n", plan);
        }
        finally
        {
            _readers.Add(session);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _writer.DisposeAsync();
        _checkpointer.Dispose();
        while (_readers.TryTake(out var session)) session.Dispose();
    }
}
