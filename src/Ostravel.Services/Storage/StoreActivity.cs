namespace Ostravel.Services.Storage;

// What a store reports about its writes, read when metrics are scraped. A batch is one transaction:
// SQLite gathers the writes that queued up into one, PostgreSQL the score updates and registrations
// that queued up (its other writes commit alone).
public sealed class StoreActivity
{
    private long _batches;
    private long _writes;
    private long _waiting;

    public long Batches => Interlocked.Read(ref _batches);

    public long Writes => Interlocked.Read(ref _writes);

    // Writes handed to the store that have not yet committed.
    public long QueueDepth => Interlocked.Read(ref _waiting);

    public void Queued() => Interlocked.Increment(ref _waiting);

    public void Dropped() => Interlocked.Decrement(ref _waiting);

    // A batch done, committed or failed: its writes leave the queue either way.
    public void Finished(int writes)
    {
        Interlocked.Increment(ref _batches);
        Interlocked.Add(ref _writes, writes);
        Interlocked.Add(ref _waiting, -writes);
    }
}
