using System.Collections.Concurrent;
using System.Net;
using Ostravel.Services.Configuration;

namespace Ostravel.Services.Admin;

// Failed sign-ins per client address: after MaxFailedSignIns within the window, the address is turned
// away, without the key being checked, until its oldest counted failure is a window old. Each instance
// counts its own.
public sealed class SignInLimiter(ServiceSettings settings, TimeProvider time)
{
    private readonly ConcurrentDictionary<IPAddress, Queue<DateTimeOffset>> _failures = new();
    private readonly TimeSpan _window = TimeSpan.FromSeconds(settings.Admin.FailedSignInWindowSeconds);

    // Zero when the address may try; else how long it must wait.
    public TimeSpan WaitFor(IPAddress client)
    {
        if (!_failures.TryGetValue(client, out var failures)) return TimeSpan.Zero;
        lock (failures)
        {
            var now = time.GetUtcNow();
            while (failures.Count > 0 && failures.Peek() <= now - _window) failures.Dequeue();
            return failures.Count < settings.Admin.MaxFailedSignIns ? TimeSpan.Zero : failures.Peek() + _window - now;
        }
    }

    public void Failed(IPAddress client)
    {
        var failures = _failures.GetOrAdd(client, static _ => new Queue<DateTimeOffset>());
        lock (failures) failures.Enqueue(time.GetUtcNow());
        if (_failures.Count > 10_000) Sweep();
    }

    public void Succeeded(IPAddress client) => _failures.TryRemove(client, out _);

    private void Sweep()
    {
        foreach (var (client, _) in _failures)
        {
            if (WaitFor(client) == TimeSpan.Zero) _failures.TryRemove(client, out _);
        }
    }
}
