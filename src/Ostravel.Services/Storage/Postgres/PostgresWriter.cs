using System.Threading.Channels;
using Npgsql;

namespace Ostravel.Services.Storage.Postgres;

// Score updates and registrations arrive by the thousand and each alone would pay a round trip and a
// commit (a flush of the server's log) of its own. Writers drain what has gathered and send it as one
// batch: one round trip, one transaction, one flush. A write's task completes only after its batch has
// committed. When a write of the batch fails the batch is lost as a whole and its writes are run
// again one by one, so that the failing one fails alone.
//
// The writes of a batch are sent in the order of the rows they touch, so that two instances writing
// batches over the same players take the rows' locks in the same order and cannot deadlock each other.
// Writes to the same row keep their order of arrival.
internal sealed class PostgresWriter : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly Channel<PostgresWrite> _writes = Channel.CreateUnbounded<PostgresWrite>(new UnboundedChannelOptions { SingleReader = false });
    private readonly NpgsqlDataSource _dataSource;
    private readonly StoreActivity _activity;
    private readonly Task[] _loops;

    public PostgresWriter(NpgsqlDataSource dataSource, StoreActivity activity, int writers)
    {
        _dataSource = dataSource;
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
        var reader = _writes.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (batch.Count < MaxBatch && reader.TryRead(out var write)) batch.Add(write);
            if (batch.Count == 0) continue;
            try
            {
                await RunBatchAsync(batch).ConfigureAwait(false);
            }
            finally
            {
                _activity.Finished(batch.Count);
                batch.Clear();
            }
        }
    }

    private async Task RunBatchAsync(List<PostgresWrite> batch)
    {
        if (batch.Count == 1)
        {
            await RunAloneAsync(batch[0]).ConfigureAwait(false);
            return;
        }
        // List.Sort is not stable: the index of arrival breaks ties between writes to the same row.
        var order = new int[batch.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            var byRow = string.CompareOrdinal(batch[a].RowKey, batch[b].RowKey);
            return byRow != 0 ? byRow : a.CompareTo(b);
        });
        var results = new object?[batch.Count];
        try
        {
            await using var command = _dataSource.CreateBatch();
            foreach (var index in order)
            {
                var statement = new NpgsqlBatchCommand(batch[index].Sql);
                batch[index].AddParameters(statement.Parameters);
                command.BatchCommands.Add(statement);
            }
            // A batch without a transaction of its own runs in one implicit transaction, committed
            // when the server has answered all of it: the reader's end is the commit.
            await using (var reader = await command.ExecuteReaderAsync(CancellationToken.None).ConfigureAwait(false))
            {
                foreach (var index in order)
                {
                    results[index] = await reader.ReadAsync(CancellationToken.None).ConfigureAwait(false) ? reader.GetValue(0) : null;
                    await reader.NextResultAsync(CancellationToken.None).ConfigureAwait(false);
                }
            }
        }
        catch (Exception e) when (e is PostgresException or NpgsqlException)
        {
            // Also when the connection broke after a commit whose answer was lost: a score update or a
            // registration run again keeps the best score and who reached it first.
            foreach (var write in batch) await RunAloneAsync(write).ConfigureAwait(false);
            return;
        }
        catch (Exception e)
        {
            foreach (var write in batch) write.Fail(e);
            return;
        }
        for (var i = 0; i < batch.Count; i++) batch[i].Complete(results[i]);
    }

    private async Task RunAloneAsync(PostgresWrite write)
    {
        try
        {
            await using var command = _dataSource.CreateCommand(write.Sql);
            write.AddParameters(command.Parameters);
            write.Complete(await command.ExecuteScalarAsync(CancellationToken.None).ConfigureAwait(false));
        }
        catch (Exception e)
        {
            write.Fail(e);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        await Task.WhenAll(_loops).ConfigureAwait(false);
    }
}
