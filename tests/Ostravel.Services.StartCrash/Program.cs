using Ostravel.Services.Hosting;

// Starts the embedded services on a store, for the tests that kill a start part-way.
//   pause-after-migration DIR [CONNECTION]   migrate, print "migrated", then wait to be killed before seeding
//   run DIR [CONNECTION]                     start fully, print "started URL", then wait to be killed
if (args.Length is < 2 or > 3 || args[0] is not ("pause-after-migration" or "run"))
{
    Console.Error.WriteLine("usage: Ostravel.Services.StartCrash pause-after-migration|run DIR [CONNECTION]");
    return 2;
}

var pause = args[0] == "pause-after-migration";
await using var host = await ServiceHost.StartAsync(new ServiceHostOptions
{
    DataDirectory = args[1],
    ConnectionString = args.Length == 3 ? args[2] : "",
    AfterMigration = pause ? PauseAsync : null,
    // The kill tests write as fast as they can.
    Settings = new Dictionary<string, string?> { ["RateLimit:Permits"] = "0" },
});
Console.WriteLine("started " + host.BaseUrl);
await Task.Delay(Timeout.Infinite);
return 0;

static async Task PauseAsync()
{
    Console.WriteLine("migrated");
    await Task.Delay(Timeout.Infinite);
}
