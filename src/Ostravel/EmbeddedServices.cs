using Ostravel.Services.Hosting;

namespace Ostravel;

/// <summary>The embedded services of a run, started or starting; stopped at the end of the run.</summary>
internal sealed class EmbeddedServices(Task<ServiceHost?> starting) : IAsyncDisposable
{
    public async ValueTask DisposeAsync()
    {
        if (await starting is { } host)
            await host.DisposeAsync();
    }
}
