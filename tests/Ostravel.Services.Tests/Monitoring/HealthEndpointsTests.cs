/*
 * Checks that readiness and health answer different questions. Readiness depends on the schema
 * version found in the store, while health stays ok as long as the service answers. The test
 * changes the store file behind the running service and asks both endpoints again.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Ostravel.Services.Storage;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Monitoring;

public sealed class HealthEndpointsTests
{
    [Fact]
    public async Task Ready_says_so_only_while_the_store_holds_the_schema_this_service_knows()
    {
        await using var service = await TestService.StartAsync();

        Assert.Equal((HttpStatusCode.OK, "ready"), await StatusAndText(service, "/ready"));
        Assert.Equal((HttpStatusCode.OK, "ok"), await StatusAndText(service, "/health"));

        // Another service, newer than this one, migrated the shared store further.
        await using (var connection = new SqliteConnection($"Data Source={Path.Combine(service.Folder, StoreFactory.DefaultFileName)};Pooling=False"))
        {
            // Pooling is off in the connection string, so disposing the connection really closes
            // the file the service is also using.
            connection.Open();
            await using var command = connection.CreateCommand();
            // Only the version record is added and no table changes, so the recorded number alone
            // makes the service not ready.
            command.CommandText = "INSERT INTO schema_migrations (version, applied_at) VALUES (99, 0)";
            command.ExecuteNonQuery();
        }

        // The service was not restarted, so this answer shows that the version is read again after
        // start-up.
        var (status, text) = await StatusAndText(service, "/ready");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.Matches(new Regex("^not ready: .*schema version 99, this service needs [0-9]+$"), text);
        Assert.Equal((HttpStatusCode.OK, "ok"), await StatusAndText(service, "/health"));
    }

    private static async Task<(HttpStatusCode, string)> StatusAndText(TestService service, string path)
    {
        var answer = await service.GetAsync(path);
        return (answer.Status, answer.Text);
    }
}
