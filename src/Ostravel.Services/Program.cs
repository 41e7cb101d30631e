using Ostravel.Services.Hosting;
using Ostravel.Services.HouseAds;

if (args.Length > 0 && args[0] == "ads")
    return await AdsCommand.RunAsync(args[1..], Console.Out, Console.Error);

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
