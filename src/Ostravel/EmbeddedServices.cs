using Ostravel.Services.Hosting;

namespace Ostravel;

/// <summary>
/// The embedded services of a run, started or starting; stopped at the end of the run. A start that has not
/// yet opened the store is given up at the end without waiting for it: nothing of it needs closing, and
/// the process may end while it still builds the rest. Once the store is being opened, the end waits until
/// the start has it open and whole and has closed it again.
/// </summary>
internal sealed class EmbeddedServices : IAsyncDisposable
{
    private const int NotYet = 0, Opening = 1, GivenUp = 2;

    private readonly TaskCompletionSource _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task<ServiceHost?> _starting = Task.FromResult<ServiceHost?>(null);
    private int _store;

    /// <summary>Done when the services listen or their start failed; failed when the run ended before either.</summary>
    public Task Listening => _listening.Task;

    public void Follow(Task<ServiceHost?> starting)
    {
        _starting = starting;
        starting.ContinueWith(_ => _listening.TrySetResult(), TaskScheduler.Default);
    }

    /// <summary>Asked by the start just before it opens the store: false once the run has given the start up.</summary>
    public bool MayOpenStore() => Interlocked.CompareExchange(ref _store, Opening, NotYet) != GivenUp;

    /// <summary>
    /// At the end of the run, once their start is ended: requests still waiting for them to listen fail at
    /// once, without a connection tried, and a start that has not reached the store will not open it.
    /// </summary>
    public void GiveUpStart()
    {
        if (_starting.IsCompleted)
            return;
        _listening.TrySetException(new InvalidOperationException("the game ended before its web services were listening"));
        Interlocked.CompareExchange(ref _store, GivenUp, NotYet);
    }

    public async ValueTask DisposeAsync()
    {
        GiveUpStart();
        if (!_starting.IsCompleted && Volatile.Read(ref _store) == GivenUp)
            return;
        if (await _starting is { } host)
            await host.DisposeAsync();
    }
}
