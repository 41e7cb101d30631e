using System.Threading.Channels;
using Npgsql;

namespace Ostravel.Services.Storage.Postgres;

// Score updates and registrations arrive by the thousand and each alone would pay a round trip and a
// commit (a flush of the server's log) of its own. Writers drain what has gathered and send it as one
// batch: one round trip, one transaction, one flush. A write's task completes only after its batch has
// committed. When a batch fails it is lost as a whole and its writes are run again one by one, so that
// a write the server refuses fails alone.
//
// Each writer keeps one connection of its own, outside the pool, with its statements prepared on it.
// After any failure that connection is closed, never reused: whatever the failure left unread on it
// cannot reach a later write.
//
// The writes of a batch are sent in the order of the rows they touch, so that two instances writing
// batches over the same players take the rows' locks in the same order and cannot deadlock each other.
// Writes to the same row keep their order of arrival.
internal sealed class PostgresWriter : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly Channel<PostgresWrite> _writes = Channel.CreateUnbounded<PostgresWrite>(new UnboundedChannelOptions { SingleReader = false });
    private readonly NpgsqlDataSource _connections;
    private readonly StoreActivity _activity;
    private readonly Task[] _loops;

    // connectionString: the writers' own, unpooled.
    public PostgresWriter(string connectionString, StoreActivity activity, int writers)
    {
        _connections = NpgsqlDataSource.Create(connectionString);
        _activity = activity;
        _loops = new Task[writers];
        for (var i = 0; i < writers; i++) _loops[i] = Task.Run(RunAsync);
    }

    public Task<object?> WriteAsync(PostgresWrite write)
    {
        _activity.Queued();
        if (!_writes.Writer.TryWrite(write))
        {
            _activity.Dropped();
            throw new ObjectDisposedException(nameof(PostgresWriter), "the store is closed");
        }
        return write.Task;
    }

    private async Task RunAsync()
    {
        var batch = new List<PostgresWrite>(MaxBatch);
        var results = new object?[MaxBatch];
        var order = new int[MaxBatch];
        var reader = _writes.Reader;
        NpgsqlConnection? connection = null;
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (batch.Count < MaxBatch && reader.TryRead(out var write)) batch.Add(write);
                if (batch.Count == 0) continue;
                try
                {
                    // A server out of reach fails the batch once, not each of its writes after a wait of its own.
                    connection ??= await OpenAsync(batch).ConfigureAwait(false);
                    if (connection is null) continue;
                    SortByRow(batch, order);
                    await SendAsync(connection, batch, order.AsMemory(0, batch.Count), results).ConfigureAwait(false);
                    for (var i = 0; i < batch.Count; i++) batch[i].Complete(results[i]);
                }
                catch (Exception e) when (e is NpgsqlException or TimeoutException)
                {
                    await DiscardAsync(connection).ConfigureAwait(false);
                    connection = null;
                    // Also when the connection broke after a commit whose answer was lost: a score update or a
                    // registration run again keeps the best score and who reached it first.
                    for (var i = 0; i < batch.Count; i++)
                    {
                        connection ??= await OpenAsync(batch, from: i).ConfigureAwait(false);
                        if (connection is null) break;
                        connection = await RunAloneAsync(connection, batch[i]).ConfigureAwait(false);
                    }
                }
                catch (Exception e)
                {
                    await DiscardAsync(connection).ConfigureAwait(false);
                    connection = null;
                    foreach (var write in batch) write.Fail(e);
                }
                finally
                {
                    _activity.Finished(batch.Count);
                    batch.Clear();
                    Array.Clear(results);
                }
            }
        }
        finally
        {
            await DiscardAsync(connection).ConfigureAwait(false);
        }
    }

    // Array.Sort is not stable: the index of arrival breaks ties between writes to the same row.
    private static void SortByRow(List<PostgresWrite> batch, int[] order)
    {
        for (var i = 0; i < batch.Count; i++) order[i] = i;
        Array.Sort(order, 0, batch.Count, Comparer<int>.Create((a, b) =>
        {
            var byRow = string.CompareOrdinal(batch[a].RowKey, batch[b].RowKey);
            return byRow != 0 ? byRow : a.CompareTo(b);
        }));
    }

    private static async Task SendAsync(NpgsqlConnection connection, List<PostgresWrite> batch, ReadOnlyMemory<int> order, object?[] results)
    {
        await using var command = new NpgsqlBatch(connection);
        foreach (var index in order.Span)
        {
            var statement = new NpgsqlBatchCommand(batch[index].Sql);
            batch[index].AddParameters(statement.Parameters);
            command.BatchCommands.Add(statement);
        }
        // Parses and plans each statement once a connection; after that a batch is only bound and run.
        await command.PrepareAsync(CancellationToken.None).ConfigureAwait(false);
        // A batch without a transaction of its own runs in one implicit transaction, committed when the
        // server has answered all of it: the reader's end is the commit.
        await using var reader = await command.ExecuteReaderAsync(CancellationToken.None).ConfigureAwait(false);
        for (var i = 0; i < order.Length; i++)
        {
            results[order.Span[i]] = await reader.ReadAsync(CancellationToken.None).ConfigureAwait(false) ? reader.GetValue(0) : null;
            await reader.NextResultAsync(CancellationToken.None).ConfigureAwait(false);
        }
    }

    // Null when the server cannot be reached; the writes of the batch from `from` on have failed then.
    private async Task<NpgsqlConnection?> OpenAsync(List<PostgresWrite> batch, int from = 0)
    {
        try
        {
            return await _connections.OpenConnectionAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            for (var i = from; i < batch.Count; i++) batch[i].Fail(e);
            return null;
        }
    }

    // The connection to send the next write on: this one, or null when the write failed on it.
    private static async Task<NpgsqlConnection?> RunAloneAsync(NpgsqlConnection connection, PostgresWrite write)
    {
        var result = new object?[1];
        try
        {
            await SendAsync(connection, [write], new[] { 0 }, result).ConfigureAwait(false);
            write.Complete(result[0]);
            return connection;
        }
        catch (Exception e)
        {
            write.Fail(e);
            await DiscardAsync(connection).ConfigureAwait(false);
            return null;
        }
    }

    private static async Task DiscardAsync(NpgsqlConnection? connection)
    {
        if (connection is null) return;
        try
        {
            await connection.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException)
        {
            // Already broken: nothing left to close.
        }
    }

    public async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        await Task.WhenAll(_loops).ConfigureAwait(false);
        await _connections.DisposeAsync().ConfigureAwait(false);
    }
}
