using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace Ostravel.Services.Load;

// Processor time over a run: this process's (the service and the load generator together) and, with a
// PostgreSQL store, the database server's (its processes as the server lists them; Linux only).
public sealed class ProcessorMeter
{
    private readonly string _store;
    private TimeSpan _processStart;
    private Dictionary<int, long> _databaseStart = [];
    private long _startedAt;

    public ProcessorMeter(string store) => _store = store;

    public async Task StartAsync()
    {
        _databaseStart = await DatabaseTicksAsync();
        _processStart = Process.GetCurrentProcess().TotalProcessorTime;
        _startedAt = Stopwatch.GetTimestamp();
    }

    // Cores busy on average since StartAsync: (process, database; NaN without a PostgreSQL store).
    public async Task<(double Process, double Database)> StopAsync()
    {
        var process = Process.GetCurrentProcess().TotalProcessorTime - _processStart;
        var seconds = Stopwatch.GetElapsedTime(_startedAt).TotalSeconds;
        var database = await DatabaseTicksAsync();
        var databaseCores = double.NaN;
        if (_store.Length > 0)
        {
            var ticks = database.Sum(p => p.Value - _databaseStart.GetValueOrDefault(p.Key));
            databaseCores = ticks / (double)ClockTicksPerSecond / seconds;
        }
        return (process.TotalSeconds / seconds, databaseCores);
    }

    // USER_HZ, 100 on every Linux the services run on.
    private const int ClockTicksPerSecond = 100;

    private async Task<Dictionary<int, long>> DatabaseTicksAsync()
    {
        var ticks = new Dictionary<int, long>();
        if (_store.Length == 0 || !OperatingSystem.IsLinux()) return ticks;
        await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(_store) { Pooling = false }.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT pid FROM pg_stat_activity", connection);
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            var pid = reader.GetInt32(0);
            try
            {
                var stat = await File.ReadAllTextAsync($"/proc/{pid}/stat");
                // After the command name in parentheses: utime and stime are the 12th and 13th fields.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks[pid] = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                // Gone since the list was read.
            }
        }
        return ticks;
    }
}
