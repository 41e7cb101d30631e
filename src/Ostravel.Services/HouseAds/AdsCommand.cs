/*
 * Runs one house ad command against the store and returns an exit code: 0 when done, 2 for
 * unusable input, 1 for a well-formed id that matches no ad. RunAsync splits the arguments into
 * the command's own options and settings, builds ServiceSettings from the latter, opens the store
 * and picks a handler by the verb. Handlers that take options check them before they call the
 * store. Results go to output and problems to errors.
 */
using System.Globalization;
using Ostravel.Services.Configuration;
using Ostravel.Services.Http;
using Ostravel.Services.Storage;

namespace Ostravel.Services.HouseAds;

// "ads add --tag T --link URL --image FILE", "ads list", "ads disable --id N", "ads enable --id N".
// Other arguments are settings, as for the server ("--Store:DataDirectory=DIR").
public static class AdsCommand
{
    private const string Usage = """
        usage: ads add --tag TAG --link URL --image FILE   add an active house ad (PNG or JPEG picture)
               ads list                                    list every house ad
               ads disable --id N | ads enable --id N      take an ad out of its feed, or put it back
        settings as for the server, e.g. --Store:DataDirectory=DIR or --Store:ConnectionString=...
        """;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length == 0)
        {
            await errors.WriteLineAsync(Usage);
            return 2;
        }
        var verb = args[0];
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        var rest = new List<string>();
        for (var i = 1; i < args.Length; i++)
        {
            // Only these exact names are taken, with the value as the next argument. A form such
            // as "--tag=x" falls through to the settings.
            if (args[i] is "--tag" or "--link" or "--image" or "--id")
            {
                if (i + 1 >= args.Length)
                {
                    await errors.WriteLineAsync($"ads {verb}: {args[i]} needs a value");
                    return 2;
                }
                // Drops the "--" and steps over the value, so "--id 7" is kept as "id" with "7".
                // The value is taken even if it begins with "--", and a repeated option keeps its
                // last value.
                options[args[i][2..]] = args[++i];
            }
            else rest.Add(args[i]);
        }

        ServiceSettings settings;
        try
        {
            // Later sources win: the command line over environment variables, and those over
            // appsettings.json.
            var configuration = new ConfigurationBuilder()
                .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
                .AddEnvironmentVariables()
                .AddCommandLine(rest.ToArray())
                .Build();
            settings = ServiceSettings.From(configuration);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            await errors.WriteLineAsync("ads: " + e.Message);
            return 2;
        }

        // Disposed when this method ends. The returns below await their handler, so the store
        // stays open until the handler is done.
        await using var store = await StoreStartup.OpenAsync(settings);

        switch (verb)
        {
            case "add": return await AddAsync(store, settings, options, output, errors);
            case "list": return await ListAsync(store, output);
            case "disable": return await SetActiveAsync(store, options, false, output, errors);
            case "enable": return await SetActiveAsync(store, options, true, output, errors);
            default:
                await errors.WriteLineAsync($"ads: unknown command \"{verb}\"\n{Usage}");
                return 2;
        }
    }

    private static async Task<int> AddAsync(IServiceStore store, ServiceSettings settings, Dictionary<string, string> options,
        TextWriter output, TextWriter errors)
    {
        if (!options.TryGetValue("tag", out var tag) || !options.TryGetValue("link", out var link) || !options.TryGetValue("image", out var image))
        {
            await errors.WriteLineAsync("ads add: --tag, --link and --image are all needed");
            return 2;
        }
        // The same tests that FieldRules.CheckName makes on the tag of a feed request, so a tag
        // accepted here can also be asked for under the same settings.
        if (tag.Length == 0 || tag.Length > settings.HouseAds.MaxTagLength || !WireText.IsClean(tag))
        {
            await errors.WriteLineAsync($"ads add: --tag \"{tag}\": 1 to {settings.HouseAds.MaxTagLength} characters without \",\", \"@\" or control characters");
            return 2;
        }
        // Among other things this refuses "#", which separates the parts of a feed entry and would
        // shift them.
        if (HouseAdRules.LinkProblem(link) is { } linkProblem)
        {
            await errors.WriteLineAsync($"ads add: --link \"{link}\": {linkProblem}");
            return 2;
        }
        if (!File.Exists(image))
        {
            await errors.WriteLineAsync($"ads add: --image \"{image}\": no such file");
            return 2;
        }
        // Taken from the file's metadata, so a file over the limit is refused without being read
        // into memory.
        var size = new FileInfo(image).Length;
        if (size > settings.HouseAds.MaxPictureBytes)
        {
            await errors.WriteLineAsync($"ads add: --image \"{image}\": {size} bytes, more than HouseAds:MaxPictureBytes ({settings.HouseAds.MaxPictureBytes})");
            return 2;
        }
        var picture = await File.ReadAllBytesAsync(image);
        // The type comes from the picture's first bytes, not from the file name. Whenever problem
        // is null the type is set, which the "type!" below relies on.
        var (type, problem) = HouseAdRules.CheckPicture(picture);
        if (problem is not null)
        {
            await errors.WriteLineAsync($"ads add: --image \"{image}\": {problem}");
            return 2;
        }
        var id = await store.AddAdAsync(new NewHouseAd(tag, link, picture, type!));
        await output.WriteLineAsync($"added house ad {id} to tag \"{tag}\" ({store.Description})");
        return 0;
    }

    private static async Task<int> ListAsync(IServiceStore store, TextWriter output)
    {
        await output.WriteLineAsync("id\ttag\tactive\tclicks\tpicture\tlink");
        // A link that passed LinkProblem holds no white space or control character, so it cannot
        // break a tab-separated row.
        foreach (var ad in await store.AllAdsAsync())
            await output.WriteLineAsync($"{ad.Id}\t{ad.Tag}\t{(ad.Active ? "yes" : "no")}\t{ad.Clicks}\t{ad.PictureType}\t{ad.Link}");
        return 0;
    }

    private static async Task<int> SetActiveAsync(IServiceStore store, Dictionary<string, string> options, bool active,
        TextWriter output, TextWriter errors)
    {
        var verb = active ? "enable" : "disable";
        // NumberStyles.None takes plain digits: "12" passes, while "+12", "-1", " 12" and a number
        // too large for a long are refused with exit code 2.
        if (!options.TryGetValue("id", out var idText) || !long.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            await errors.WriteLineAsync($"ads {verb}: --id needs an ad id");
            return 2;
        }
        // A false from the store is reported as an unknown id, with 1 instead of 2 so that scripts
        // can tell it from a malformed one.
        if (!await store.SetAdActiveAsync(id, active))
        {
            await errors.WriteLineAsync($"ads {verb}: no house ad with id {id}");
            return 1;
        }
        await output.WriteLineAsync($"house ad {id} {(active ? "enabled" : "disabled")}");
        return 0;
    }
}
