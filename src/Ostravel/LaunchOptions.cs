/*
 * Turns the argument list into one object that the rest of the run reads. Parse walks the
 * arguments once, each option taking its own values; a bad one throws a FormatException that is
 * caught in the same loop, so the caller gets null and a message. Rules between options are tested
 * after the loop, when their order no longer matters. Later changes come only through UseSeed and
 * TakeFrom, which must run before anything is built from the options; ApplyTo then copies the
 * maker's part onto the world.
 */
namespace Ostravel;

/// <summary>The command line, checked. Every fault is a message for the player, not an exception trace.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Printed to the output for --help and to the errors after a bad line. It is plain text with
    /// no tie to the switch in Parse, so an option added or changed there must be changed here by
    /// hand.
    /// </summary>
    public const string Usage = """
        usage: Ostravel [command] [options]

        commands (each runs and exits; non-zero on a fault):
          check-content          check every content file, the story chain and the texts
          check-layout           look at every scene, story step and panel its buttons open, in both
                                 languages, at 800×450, 1280×720, 1920×1080 and in phone mode (1170×540),
                                 and list overlapping controls, text over a control or cut off, and
                                 anything outside the window; --set KEY=VALUE checks under that
                                 setting (settings.textScale=150, say)
          texts export FILE      write every text with where it is used and its Indonesian, as a
                                 gettext .po file or, for a name ending in .csv, a CSV table
          texts import FILE      check a translated .po or .csv file, say what it changes, and
                                 write its Indonesian into the content's texts
          describe [DIR]         write the content reference (content.md and content.schema.json)
                                 into DIR (default: docs/ of the checkout)

        options:
          --list-bindings        print every action's keys and gamepad controls in force (after the data
                                 folder's settings) and exit
          --content DIR          content folder (default: content/ of the checkout the program was
                                 built from, else the one beside the program; a run says which)
          --scene NAME           start in this scene instead of the first one
          --step NAME            the story resumes at this step (a resource template) for this run;
                                 with --scene it is staged at once; nothing is saved until a checkpoint
          --set KEY=VALUE        use VALUE for the preference KEY in this run only, without writing it
                                 (repeatable; e.g. --set GameLanguage=id --set settings.MusicVolume=0)
          --pseudo-language      show every dictionary text accented, bracketed and a third longer
          --dev                  maker's mode: F1 opens the inspector; changed content files are
                                 reloaded while the game runs
          --record FILE          write the seed, the settings in force and every input with its frame
          --replay FILE          play a recording back (in a window or headless) to the same result
          --platform P           android (phone-shaped window with on-screen controls) or desktop
          --data-dir DIR         where saves, settings and logs live (default: the user's data folder)
          --services S           embedded (default: run the web services on loopback), off, or an https:// URL
          --seed N               seed of the random source
          --ads SETTINGS         the stand-in ad networks, e.g. "fill=never" or "fill=0.5;delay=3;fail-show=rewarded"
                                 (also read from ads.txt in the data folder; F8 shows the networks' states)
          --frames N             run N frames, then exit
          --screenshot FILE.png  with --frames: write a PNG of the last frame
          --fps N                frames per second to hold (default 60 in a window, 0 headless;
                                 0: as fast as possible, no vsync; headless N: paced to real time)
          --stats FILE           at exit, write frame time percentiles and the frame's split as JSON
          --headless             no window (with --frames; 600 frames if not given)
          --help                 this text
        """;

    /// <summary>
    /// The command flags only note what was asked; GameLauncher tests them in a fixed order and
    /// runs the first one it finds set.
    /// </summary>
    public bool CheckContent { get; private set; }
    public bool ListBindings { get; private set; }
    public bool CheckLayout { get; private set; }
    /// <summary>"export" or "import" for <c>texts</c>, with <see cref="TextsFile"/>.</summary>
    public string? TextsCommand { get; private set; }
    /// <summary>
    /// Not null whenever TextsCommand is set, and ends in .po or .csv; Parse gives no options
    /// object otherwise.
    /// </summary>
    public string? TextsFile { get; private set; }
    public bool Describe { get; private set; }
    /// <summary>
    /// Null when describe was given without a folder; GameLauncher then looks for the checkout's
    /// docs.
    /// </summary>
    public string? DescribeDir { get; private set; }
    public string? Step { get; private set; }
    /// <summary>One-run preference values, in the order given; a later one for the same key wins.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Overrides => _overrides;
    public bool PseudoLanguage { get; private set; }
    public bool Dev { get; private set; }
    /// <summary>
    /// Parse lets at most one of Record and Replay be set.
    /// </summary>
    public string? Record { get; private set; }
    public string? Replay { get; private set; }

    /// <summary>
    /// Overrides shows this same list, not a copy, so a later Clear is seen by whoever holds it;
    /// the recording therefore takes its own copy.
    /// </summary>
    private readonly List<KeyValuePair<string, string>> _overrides = [];

    /// <summary>A replay runs as the recording ran: its scene, step, seed, platform and one-run values, on a data folder of its own.</summary>
    internal void TakeFrom(Recording recording, string dataDir)
    {
        // What is not assigned here, such as Headless, Fps, Services, Ads and Screenshot, stays as
        // the command line gave it, so a recording can be replayed with or without a window.
        Scene = recording.Scene;
        Step = recording.Step;
        Seed = recording.Seed;
        Platform = recording.Platform;
        PseudoLanguage = recording.PseudoLanguage;
        DataDir = dataDir;
        // Keeps the lower limit that Parse sets for --frames: a recording with no frames gives 1,
        // not 0.
        Frames = Math.Max(1, recording.Frames.Count);
        // Any --set given beside --replay is dropped here; only the recorded values count.
        _overrides.Clear();
        _overrides.AddRange(recording.Overrides);
    }

    /// <summary>A recorded run needs a seed it can write down.</summary>
    internal void UseSeed(int seed) => Seed = seed;

    /// <summary>Hands what the maker asked of this run to the world, before its first step.</summary>
    public void ApplyTo(Engine.World world)
    {
        // DevMode.For reads Dev from this same per-world object, so ApplyTo must come first; both
        // ways of running call it right after making the world.
        var maker = Engine.MakerOptions.For(world);
        maker.StartAction = Step;
        maker.PseudoLanguage = PseudoLanguage;
        maker.Dev = Dev;
    }
    public bool Help { get; private set; }
    public string? ContentDir { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>
    /// Parse lets only android or desktop through.
    /// </summary>
    public string Platform { get; private set; } = "desktop";
    public string? DataDir { get; private set; }
    /// <summary>
    /// Either embedded, off, or an address that passed IsAllowedServiceUrl.
    /// </summary>
    public string Services { get; private set; } = "embedded";
    /// <summary>
    /// Null means that no seed was asked for; every int is allowed, negative ones too.
    /// </summary>
    public int? Seed { get; private set; }
    /// <summary>
    /// Kept as the text that was typed, after Parse has checked it. Null means the option was not
    /// given, which differs from an empty text.
    /// </summary>
    public string? Ads { get; private set; }
    /// <summary>
    /// Null leaves the choice to the runner: 0 is passed to the window, 600 frames are run
    /// headless.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null and 0 differ in a window: null becomes 60, while 0 also turns vsync off. Headless, both
    /// mean unpaced.
    /// </summary>
    public int? Fps { get; private set; }
    public string? Stats { get; private set; }

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new LaunchOptions();
        error = "";
        // The index is shared with Value and with the cases that take a further word; each moves
        // it past what it used, so a value is not read again as an option.
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the argument after the current option. One that begins with two dashes is
            // refused, so "--scene --dev" reports the missing scene name instead of starting a
            // scene called --dev; a single dash passes, which lets "--seed -5" work.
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
                    case "check-layout": o.CheckLayout = true; break;
                    case "texts":
                        // The next word is only looked at here and taken below, so a missing or
                        // wrong one gets a message that shows both forms.
                        if (i + 1 >= args.Count || args[i + 1] is not ("export" or "import"))
                            throw new FormatException("texts needs export FILE or import FILE");
                        o.TextsCommand = args[++i];
                        o.TextsFile = Value();
                        if (!o.TextsFile.EndsWith(".po", StringComparison.OrdinalIgnoreCase) && !o.TextsFile.EndsWith(".csv", StringComparison.OrdinalIgnoreCase))
                            throw new FormatException($"texts {o.TextsCommand} reads and writes a .po or a .csv file, not \"{o.TextsFile}\"");
                        break;
                    case "describe":
                        o.Describe = true;
                        // The folder is optional: "describe out" takes out, while "describe --dev"
                        // leaves it null and reads --dev as the next option.
                        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                            o.DescribeDir = args[++i];
                        break;
                    case "--step":
                        o.Step = Value();
                        // A quoted empty argument passes Value, so it has to be caught here.
                        if (o.Step.Length == 0)
                            throw new FormatException("--step needs the name of a story step, not an empty text");
                        break;
                    case "--set":
                        {
                            var pair = Value();
                            // Splits at the first equals sign: "a=b=c" sets a to "b=c", and "a="
                            // sets it to an empty text. No sign gives -1 and "=x" gives 0; both
                            // are refused, as there would be no key.
                            int eq = pair.IndexOf('=', StringComparison.Ordinal);
                            if (eq <= 0)
                                throw new FormatException($"--set needs KEY=VALUE, not \"{pair}\"");
                            // Repeated keys are all kept, in order; nothing is merged here.
                            o._overrides.Add(new(pair[..eq], pair[(eq + 1)..]));
                            break;
                        }
                    case "--pseudo-language": o.PseudoLanguage = true; break;
                    case "--dev": o.Dev = true; break;
                    case "--record": o.Record = FileValue(a, Value()); break;
                    case "--replay": o.Replay = FileValue(a, Value()); break;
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
                        // The ending is compared without regard to case, so shot.PNG is accepted.
                        if (!o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                            throw new FormatException($"--screenshot writes a PNG: the file name must end in .png, not \"{o.Screenshot}\"");
                        break;
                    case "--stats":
                        o.Stats = Value();
                        if (string.IsNullOrWhiteSpace(o.Stats))
                            throw new FormatException("--stats needs a file name, not an empty text");
                        break;
                    // 0 is a valid rate, for running as fast as possible, so the lower limit is 0
                    // and not 1.
                    case "--fps": o.Fps = Number(a, Value(), 0); break;
                    case "--headless": o.Headless = true; break;
                    case "--platform":
                        o.Platform = Value();
                        if (o.Platform is not ("android" or "desktop"))
                            throw new FormatException($"--platform must be android or desktop, not \"{o.Platform}\"");
                        break;
                    case "--services":
                        o.Services = Value();
                        // The two words are tested first, because they are not absolute addresses
                        // and would fail the address check.
                        if (o.Services is not ("embedded" or "off") && !IsAllowedServiceUrl(o.Services))
                            throw new FormatException($"--services must be embedded, off, an https:// address or a loopback http:// address, not \"{o.Services}\"");
                        break;
                    // The lowest int as the limit means no limit, and Number then leaves it out of
                    // its message.
                    case "--seed": o.Seed = Number(a, Value(), int.MinValue); break;
                    // At the end of the line null is passed on, and AdsValue turns it into the
                    // message about a missing value.
                    case "--ads": o.Ads = AdsValue(a, i + 1 < args.Count ? args[++i] : null); break;
                    case "--frames": o.Frames = Number(a, Value(), 1); break;
                    // A stray word lands here as well, such as a second file name after a command
                    // that takes one.
                    default: throw new FormatException($"unknown option \"{a}\"");
                }
            }
            catch (FormatException e)
            {
                // The first fault ends the parsing, so later ones are not reported. Other
                // exception types are not caught and reach the caller.
                error = e.Message;
                return null;
            }
        }
        // Pairs of options are checked only now, since either of the two may come first on the
        // line.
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
        // DesktopRunner writes the statistics from its window host; RunHeadless has no such host
        // and writes none.
        if (o.Stats is not null && o.Headless)
        {
            error = "--stats measures the window's frames; leave out --headless";
            return null;
        }
        if (o.Record is not null && o.Replay is not null)
        {
            error = "--record and --replay cannot go together: a replay plays what was recorded";
            return null;
        }
        // Different commands among these three add up to 2 or more and are refused; the same one
        // given twice counts once.
        int commands = (o.CheckContent ? 1 : 0) + (o.TextsCommand is null ? 0 : 1) + (o.Describe ? 1 : 0);
        if (commands > 1)
        {
            error = "only one command at a time: check-content, texts or describe";
            return null;
        }
        return o;
    }

    // Settings may begin with anything but "--", and may be empty to mean the defaults.
    private static string AdsValue(string option, string? value)
    {
        // Written "--ads fill=never", the text passes; "--ads --dev" or --ads as the last word is
        // refused.
        if (value is null || value.StartsWith("--", StringComparison.Ordinal))
            throw new FormatException($"{option} needs a value");
        var errors = new List<string>();
        // A trial reading on top of the defaults, made only for the faults it puts in the list;
        // the text itself is returned unchanged. This way a bad setting stops the start instead of
        // turning up during the run.
        AdNetworks.AdSettings.Default.With(value, option, errors);
        if (errors.Count > 0)
            throw new FormatException(string.Join("; ", errors));
        return value;
    }

    /// <summary>
    /// Used where a blank name would otherwise be found only when the file is opened.
    /// </summary>
    private static string FileValue(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new FormatException($"{option} needs a file name, not an empty text") : value;

    /// <summary>
    /// Accepts digits with an optional leading sign, whatever the system's language: "-5" and "+5"
    /// are read, while "5.0", "1,000", " 5" and numbers beyond an int are refused. For --frames 0
    /// with a limit of 1, the message asks for a whole number of at least 1.
    /// </summary>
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
