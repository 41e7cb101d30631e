namespace Ostravel;

/// <summary>The command line, checked. Every fault is a message for the player, not an exception trace.</summary>
public sealed class LaunchOptions
{
    public const string Usage = """
        usage: Ostravel [check-content] [options]

          check-content          check every content file and exit (non-zero on a fault)
          --list-bindings        print every action's keys and gamepad controls in force (after the data
                                 folder's settings) and exit
          --content DIR          content folder (default: the one beside the program)
          --scene NAME           start in this scene instead of the first one
          --platform P           android (phone-shaped window with on-screen controls) or desktop
          --data-dir DIR         where saves, settings and logs live (default: the user's data folder)
          --services S           embedded (default: run the web services on loopback), off, or an https:// URL
          --seed N               seed of the random source
          --ads SETTINGS         the stand-in ad networks, e.g. "fill=never" or "fill=0.5;delay=3;fail-show=rewarded"
                                 (also read from ads.txt in the data folder; F8 shows the networks' states)
          --frames N             run N frames, then exit
          --screenshot FILE.png  with --frames: write a PNG of the last frame
          --fps N                frames per second to hold (default 60; 0: as fast as possible, no vsync)
          --stats FILE           at exit, write frame time percentiles and the frame's split as JSON
          --headless             no window (with --frames; 600 frames if not given)
          --help                 this text
        """;

    public bool CheckContent { get; private set; }
    public bool ListBindings { get; private set; }
    public bool Help { get; private set; }
    public string? ContentDir { get; private set; }
    public string? Scene { get; private set; }
    public string Platform { get; private set; } = "desktop";
    public string? DataDir { get; private set; }
    public string Services { get; private set; } = "embedded";
    public int? Seed { get; private set; }
    public string? Ads { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    public int? Fps { get; private set; }
    public string? Stats { get; private set; }

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "check-content": o.CheckContent = true; break;
                    case "--list-bindings": o.ListBindings = true; break;
                    case "--help" or "-h": o.Help = true; break;
                    case "--content": o.ContentDir = Value(); break;
                    case "--scene": o.Scene = Value(); break;
                    case "--data-dir":
                        o.DataDir = Value();
                        if (string.IsNullOrWhiteSpace(o.DataDir))
                            throw new FormatException("--data-dir needs a folder, not an empty text");
                        break;
                    case "--screenshot":
                        o.Screenshot = Value();
                        if (!o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                            throw new FormatException($"--screenshot writes a PNG: the file name must end in .png, not \"{o.Screenshot}\"");
                        break;
                    case "--stats":
                        o.Stats = Value();
                        if (string.IsNullOrWhiteSpace(o.Stats))
                            throw new FormatException("--stats needs a file name, not an empty text");
                        break;
                    case "--fps": o.Fps = Number(a, Value(), 0); break;
                    case "--headless": o.Headless = true; break;
                    case "--platform":
                        o.Platform = Value();
                        if (o.Platform is not ("android" or "desktop"))
                            throw new FormatException($"--platform must be android or desktop, not \"{o.Platform}\"");
                        break;
                    case "--services":
                        o.Services = Value();
                        if (o.Services is not ("embedded" or "off") && !IsAllowedServiceUrl(o.Services))
                            throw new FormatException($"--services must be embedded, off, an https:// address or a loopback http:// address, not \"{o.Services}\"");
                        break;
                    case "--seed": o.Seed = Number(a, Value(), int.MinValue); break;
                    case "--ads": o.Ads = AdsValue(a, i + 1 < args.Count ? args[++i] : null); break;
                    case "--frames": o.Frames = Number(a, Value(), 1); break;
                    default: throw new FormatException($"unknown option \"{a}\"");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        if (o.Screenshot is not null && o.Frames is null)
        {
            error = "--screenshot needs --frames";
            return null;
        }
        if (o.Screenshot is not null && o.Headless)
        {
            error = "--screenshot needs a window; leave out --headless";
            return null;
        }
        if (o.Stats is not null && o.Headless)
        {
            error = "--stats measures the window's frames; leave out --headless";
            return null;
        }
        if (o.Fps is not null && o.Headless)
        {
            error = "--fps sets the window's frame rate; a headless run has none (it runs as fast as it can)";
            return null;
        }
        return o;
    }

    // Settings may begin with anything but "--", and may be empty to mean the defaults.
    private static string AdsValue(string option, string? value)
    {
        if (value is null || value.StartsWith("--", StringComparison.Ordinal))
            throw new FormatException($"{option} needs a value");
        var errors = new List<string>();
        AdNetworks.AdSettings.Default.With(value, option, errors);
        if (errors.Count > 0)
            throw new FormatException(string.Join("; ", errors));
        return value;
    }

    private static int Number(string option, string text, int min)
    {
        if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < min)
            throw new FormatException($"{option} needs a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, not \"{text}\"");
        return n;
    }

    /// <summary>A remote endpoint must be HTTPS; plain HTTP only to this machine.</summary>
    public static bool IsAllowedServiceUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttps || (u.Scheme == Uri.UriSchemeHttp && u.IsLoopback));
}
