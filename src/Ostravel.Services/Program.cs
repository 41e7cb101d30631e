/*
 * Runs a console command when the first argument is "ads", "admin-key" or "migrate" and returns
 * its exit code, and otherwise builds and runs the web service, ending with code 2 if building it
 * throws an InvalidOperationException.
 */
using Ostravel.Services.Admin;
using Ostravel.Services.Hosting;
using Ostravel.Services.HouseAds;
using Ostravel.Services.Storage;

if (args.Length > 0 && args[0] == "ads")
    return await AdsCommand.RunAsync(args[1..], Console.Out, Console.Error);
if (args.Length > 0 && args[0] == "admin-key")
    return await AdminKeyCommand.RunAsync(args[1..], Console.Out, Console.Error);
if (args.Length > 0 && args[0] == "migrate")
    return await MigrateCommand.RunAsync(args[1..], Console.Out, Console.Error);

WebApplication app;
try
{
    app = await ServiceApp.BuildAsync(ServiceApp.CreateBuilder(args));
}
catch (InvalidOperationException e)
{
    await Console.Error.WriteLineAsync("ostravel-services: " + e.Message);
    return 2;
}
await app.RunAsync();
return 0;
