using Npgsql;

namespace Ostravel.Services.Tests.Support;

// A schema of its own on the server that OSTRAVEL_TEST_PG names, dropped afterwards. Without a server
// the test is skipped, unless OSTRAVEL_TEST_PG_REQUIRED=1 (as in CI), where it fails instead.
public sealed class PostgresDatabase : IAsyncDisposable
{
    public const string Variable = "OSTRAVEL_TEST_PG";

    private readonly string _adminConnectionString;
    private readonly string _schema;

    private PostgresDatabase(string adminConnectionString, string schema, string connectionString)
    {
        _adminConnectionString = adminConnectionString;
        _schema = schema;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    public static async Task<PostgresDatabase> CreateAsync()
    {
        var required = Environment.GetEnvironmentVariable(Variable + "_REQUIRED") == "1";
        var baseString = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(baseString))
        {
            Assert.False(required, $"{Variable} is not set, but {Variable}_REQUIRED=1");
            Skip.If(true, $"PostgreSQL tests skipped: {Variable} is not set (e.g. \"Host=127.0.0.1;Username=ostravel;Password=...;Database=ostravel_test\")");
        }
        var schema = "t_" + Guid.NewGuid().ToString("N");
        try
        {
            await using var connection = new NpgsqlConnection(baseString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException && !required)
        {
            Skip.If(true, $"PostgreSQL tests skipped: no server reachable through {Variable}: {e.Message}");
        }
        // Test classes run side by side, each with stores of its own: a small pool each keeps the whole run
        // well inside the server's connection limit.
        var builder = new NpgsqlConnectionStringBuilder(baseString) { SearchPath = schema };
        if (!baseString!.Contains("Pool Size", StringComparison.OrdinalIgnoreCase) && !baseString.Contains("MaxPoolSize", StringComparison.OrdinalIgnoreCase))
            builder.MaxPoolSize = 8;
        return new PostgresDatabase(baseString!, schema, builder.ConnectionString);
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(_adminConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP SCHEMA {_schema} CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }
}
