using System.Globalization;

namespace Ostravel.AdNetworks;

/// <summary>
/// Settings of the two stand-in networks, written as <c>name=value</c> entries, one per line or separated
/// by ';'. A name applies to both networks, or to one with a "draska." or "ovrin." prefix:
/// <c>fill</c> (always, never or a rate from 0 to 1), <c>delay</c> (seconds from a load to its outcome),
/// <c>init-delay</c>, <c>close-delay</c> (seconds before an interstitial can be closed), <c>video</c>
/// (seconds of a rewarded video), <c>fail</c> and <c>fail-show</c> (ad kinds whose loads or shows fail:
/// banner, interstitial, rewarded, comma-separated, or none), <c>fail-init</c> (true or false) and
/// <c>seed</c>. Lines starting with '#' are comments.
/// </summary>
public sealed record AdSettings
{
    public const string FileName = "ads.txt";

    public static AdSettings Default { get; } = new();

    public AdNetworkSettings Draska { get; init; } = new();
    public AdNetworkSettings Ovrin { get; init; } = new();

    /// <summary>Seed of the networks' own random source, which decides fill at rates below 1.</summary>
    public int Seed { get; init; } = 7;

    /// <summary>
    /// These settings changed by the entries of <paramref name="text"/>. Each faulty entry is left out and
    /// described in <paramref name="errors"/> with <paramref name="source"/> and its line.
    /// </summary>
    public AdSettings With(string text, string source, List<string> errors)
    {
        var result = this;
        var lines = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        for (int l = 0; l < lines.Length; l++)
        {
            foreach (var part in lines[l].Split(';'))
            {
                var entry = part.Trim();
                if (entry.Length == 0 || entry.StartsWith('#'))
                    continue;
                var where = lines.Length > 1 ? $"{source}, line {l + 1}" : source;
                int eq = entry.IndexOf('=');
                if (eq <= 0)
                {
                    errors.Add($"{where}: \"{entry}\" is not of the form name=value.");
                    continue;
                }
                var name = entry[..eq].Trim().ToLowerInvariant();
                var value = entry[(eq + 1)..].Trim();
                try
                {
                    result = result.Apply(name, value);
                }
                catch (FormatException e)
                {
                    errors.Add($"{where}: {e.Message}");
                }
            }
        }
        return result;
    }

    /// <summary>The defaults changed by the file <see cref="FileName"/> in <paramref name="dataFolder"/> (when there is one), then by the command line's text.</summary>
    public static AdSettings Load(string? dataFolder, string? commandLine, List<string> errors)
    {
        var settings = Default;
        if (dataFolder is not null)
        {
            var path = Path.Combine(dataFolder, FileName);
            if (File.Exists(path))
            {
                try
                {
                    settings = settings.With(File.ReadAllText(path), path, errors);
                }
                catch (IOException e)
                {
                    errors.Add($"{path}: could not be read ({e.Message}).");
                }
                catch (UnauthorizedAccessException e)
                {
                    errors.Add($"{path}: could not be read ({e.Message}).");
                }
            }
        }
        if (!string.IsNullOrWhiteSpace(commandLine))
            settings = settings.With(commandLine, "--ads", errors);
        return settings;
    }

    private AdSettings Apply(string name, string value)
    {
        if (name == "seed")
            return this with { Seed = ParseInt(name, value) };
        string network = "";
        int dot = name.IndexOf('.');
        if (dot > 0)
        {
            network = name[..dot];
            name = name[(dot + 1)..];
            if (network is not ("draska" or "ovrin"))
                throw new FormatException($"unknown network \"{network}\"; the networks are draska and ovrin.");
        }
        var draska = network is "" or "draska" ? Change(Draska, name, value) : Draska;
        var ovrin = network is "" or "ovrin" ? Change(Ovrin, name, value) : Ovrin;
        return this with { Draska = draska, Ovrin = ovrin };
    }

    private static AdNetworkSettings Change(AdNetworkSettings s, string name, string value) => name switch
    {
        "fill" => s with { Fill = ParseFill(value) },
        "delay" => s with { LoadDelay = ParseSeconds(name, value) },
        "init-delay" => s with { InitDelay = ParseSeconds(name, value) },
        "close-delay" => s with { CloseDelay = ParseSeconds(name, value) },
        "video" => s with { VideoSeconds = ParseSeconds(name, value) },
        "fail" => s with { FailLoad = ParseKinds(name, value) },
        "fail-show" => s with { FailShow = ParseKinds(name, value) },
        "fail-init" => s with { FailInit = ParseBool(name, value) },
        _ => throw new FormatException($"unknown setting \"{name}\"; the settings are fill, delay, init-delay, close-delay, video, fail, fail-show, fail-init and seed."),
    };

    private static double ParseFill(string value)
    {
        switch (value.ToLowerInvariant())
        {
            case "always":
                return 1;
            case "never":
                return 0;
        }
        if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var rate) && rate is >= 0 and <= 1)
            return rate;
        throw new FormatException($"\"fill\" must be always, never or a rate from 0 to 1, not \"{value}\".");
    }

    private static float ParseSeconds(string name, string value)
    {
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && s <= 3600)
            return s;
        throw new FormatException($"\"{name}\" must be a number of seconds from 0 to 3600, not \"{value}\".");
    }

    private static int ParseInt(string name, string value)
    {
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            return n;
        throw new FormatException($"\"{name}\" must be a whole number, not \"{value}\".");
    }

    private static bool ParseBool(string name, string value) => value.ToLowerInvariant() switch
    {
        "true" or "yes" or "1" => true,
        "false" or "no" or "0" => false,
        _ => throw new FormatException($"\"{name}\" must be true or false, not \"{value}\"."),
    };

    private static HashSet<AdKind> ParseKinds(string name, string value)
    {
        var kinds = new HashSet<AdKind>();
        if (value.Equals("none", StringComparison.OrdinalIgnoreCase) || value.Length == 0)
            return kinds;
        foreach (var item in value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            kinds.Add(item.ToLowerInvariant() switch
            {
                "banner" => AdKind.Banner,
                "interstitial" => AdKind.Interstitial,
                "rewarded" => AdKind.Rewarded,
                _ => throw new FormatException($"\"{name}\": \"{item}\" is not an ad kind; the kinds are banner, interstitial and rewarded."),
            });
        }
        return kinds;
    }
}
