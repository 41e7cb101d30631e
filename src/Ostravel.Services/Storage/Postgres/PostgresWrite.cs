using Npgsql;

namespace Ostravel.Services.Storage.Postgres;

// One statement returning one value, waiting for its batch. Its parameters are made afresh each time
// it is sent: a parameter belongs to one command, and a write may be sent twice (in its batch, then alone).
internal sealed class PostgresWrite(string sql, string rowKey, Action<NpgsqlParameterCollection> addParameters)
{
    private readonly TaskCompletionSource<object?> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Sql { get; } = sql;

    // Orders the writes of a batch by the row they lock.
    public string RowKey { get; } = rowKey;

    public Task<object?> Task => _completion.Task;

    public void AddParameters(NpgsqlParameterCollection parameters) => addParameters(parameters);

    public void Complete(object? result) => _completion.TrySetResult(result);

    public void Fail(Exception failure) => _completion.TrySetException(failure);
}
