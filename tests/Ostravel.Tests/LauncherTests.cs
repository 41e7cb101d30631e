/*
 * Runs the launcher in this process with real command lines and checks its exit code and what it
 * writes. The codes asserted here are 0 for a run or check that succeeded, 1 for content, a scene
 * or a place that cannot be used, and 2 for options that are wrong in themselves. Run gives each
 * call its own writers, and tests that write files use temporary folders, so one case does not
 * read what another left.
 */
namespace Ostravel.Tests;

public class LauncherTests
{
    /// <summary>
    /// The content folder beside the test assembly, not the one in the checkout.
    /// </summary>
    private static string RealContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Returns the texts only after the launcher has ended, so a test sees the whole output and can
    /// tell the normal writer's lines from the error writer's.
    /// </summary>
    private static async Task<(int Code, string Out, string Err)> Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = await GameLauncher.RunAsync(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public async Task TheShippedContentPassesItsCheck()
    {
        var (code, output, errors) = await Run("check-content", "--content", RealContent);
        Assert.True(code == 0, errors);
        Assert.Contains("is sound", output);
    }

    /// <summary>
    /// The trait lets a test filter leave this one out: it runs each scene twice, for 120 frames a
    /// time.
    /// </summary>
    [Trait("Kind", "slow")]
    [Fact]
    public async Task EveryShippedSceneRunsHeadlessWithoutErrorLinesAndOfflineWithoutFailing()
    {
        var library = Engine.Content.ContentLoader.Load(RealContent, GameLauncher.BehaviourTypes());
        // With no scene names the loop would check nothing and the test would still pass.
        Assert.NotEmpty(library.SceneNames);
        foreach (var scene in library.SceneNames)
        {
            // A new folder for each scene and each mode keeps progress saved by one run from
            // changing the next.
            using var data = new TempDir();
            var (code, output, errors) = await Run("--headless", "--scene", scene, "--frames", "120", "--services", "embedded",
                "--data-dir", data.Path, "--content", RealContent, "--seed", "7");
            Assert.True(code == 0, $"{scene}: {errors}");
            Assert.True(output.Contains("0 error line(s)", StringComparison.Ordinal), $"{scene}:\n{output}");

            // Offline, the requests fail with their error lines, but the scene still runs.
            using var offlineData = new TempDir();
            (code, _, errors) = await Run("--headless", "--scene", scene, "--frames", "120", "--services", "off",
                "--data-dir", offlineData.Path, "--content", RealContent, "--seed", "7");
            Assert.True(code == 0, $"{scene} offline: {errors}");
        }
    }

    /// <summary>
    /// Each row is wrong in its options alone, and the message needs only to be part of the error
    /// text. In "--fps --frames 3" the next option is not taken as the value, so --fps counts as
    /// having none. 99999999999 is made of digits but is beyond the largest int, 2147483647, and is
    /// refused like "12x". The shot.jpg row gives --frames as well, or the missing --frames could
    /// be reported in place of the file ending.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number of at least 1")]
    [InlineData(new[] { "--platform", "ios" }, "--platform must be android or desktop")]
    [InlineData(new[] { "--services", "http://example.com" }, "--services must be embedded, off, an https:// address")]
    [InlineData(new[] { "--screenshot", "x.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--fly" }, "unknown option \"--fly\"")]
    [InlineData(new[] { "--frames", "12x" }, "--frames needs a whole number of at least 1, not \"12x\"")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames needs a whole number")]
    [InlineData(new[] { "--seed", "seven" }, "--seed needs a whole number, not \"seven\"")]
    [InlineData(new[] { "--fps", "-1" }, "--fps needs a whole number of at least 0")]
    [InlineData(new[] { "--fps", "--frames", "3" }, "--fps needs a value")]
    [InlineData(new[] { "--set", "GameLanguage" }, "--set needs KEY=VALUE, not \"GameLanguage\"")]
    [InlineData(new[] { "--set", "=id" }, "--set needs KEY=VALUE")]
    [InlineData(new[] { "--step", "" }, "--step needs the name of a story step")]
    [InlineData(new[] { "texts", "export", "words.txt" }, "texts export reads and writes a .po or a .csv file")]
    [InlineData(new[] { "texts", "send", "words.po" }, "texts needs export FILE or import FILE")]
    [InlineData(new[] { "--record", "a.rec", "--replay", "b.rec" }, "--record and --replay cannot go together")]
    [InlineData(new[] { "check-content", "describe" }, "only one command at a time")]
    [InlineData(new[] { "--stats", "s.json", "--headless" }, "--stats measures the window's frames")]
    [InlineData(new[] { "--stats", " " }, "--stats needs a file name")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder, not an empty text")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--screenshot", "shot.jpg", "--frames", "1" }, "the file name must end in .png")]
    public async Task BadOptionsAreExplained(string[] args, string message)
    {
        var (code, _, errors) = await Run(args);
        // Code 2 and not 1: callers can tell a mistyped command from a run that could not go on.
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
    }

    [Fact]
    public async Task BrokenContentStopsBeforeAnythingStarts()
    {
        using var content = new TempDir();
        Directory.CreateDirectory(System.IO.Path.Combine(content.Path, "scenes"));
        // The JSON is well formed and only the behaviour type is unknown, so the fault must come
        // from the content check and not from the parser.
        File.WriteAllText(System.IO.Path.Combine(content.Path, "scenes", "S.json"), """{ "objects": [ { "name": "P", "behaviours": [ { "type": "Nope" } ] } ] }""");
        var (code, _, errors) = await Run("--headless", "--content", content.Path);
        Assert.Equal(1, code);
        // The fault gives the path from content/ on, although the folder passed is a temporary
        // one, then the object and the behaviour, so an author can find the place.
        Assert.Contains("content/scenes/S.json: object \"P\": behaviour Nope: unknown behaviour type \"Nope\"", errors);
    }

    [Fact]
    public async Task AnUnknownSceneIsNamedWithTheOnesThereAre()
    {
        // The option is well formed, so the code is 1: whether a scene exists can only be told
        // against the content.
        var (code, _, errors) = await Run("--headless", "--scene", "Atlantis", "--content", RealContent, "--services", "off");
        Assert.Equal(1, code);
        Assert.Contains("there is no scene \"Atlantis\"", errors);
    }

    // Places that cannot be written, made from a file where a folder is wanted: one line, exit 1, nothing started.
    [Theory]
    [InlineData("--data-dir", "{file}", "the data folder cannot be written at", "it is a file, not a folder")]
    [InlineData("--data-dir", "{file}/saves", "the data folder cannot be written at", "")]
    [InlineData("--screenshot", "{file}/shot.png", "the screenshot cannot be written at", "")]
    [InlineData("--screenshot", "{folder}", "the screenshot cannot be written at", "a folder of that name is in the way")]
    [InlineData("--stats", "{file}/stats.json", "the frame statistics cannot be written at", "")]
    public async Task PlacesThatCannotBeWrittenAreNamedBeforeAnythingStarts(string option, string place, string message, string reason)
    {
        using var temp = new TempDir();
        var file = System.IO.Path.Combine(temp.Path, "a-file");
        File.WriteAllText(file, "not a folder");
        // The folder's name ends in .png so that it passes the check of the file ending, which
        // would stop the run with code 2 before the place itself is looked at.
        var folder = System.IO.Path.Combine(temp.Path, "taken.png");
        Directory.CreateDirectory(folder);
        // A place holds one of the two marks, and the other replacement leaves it unchanged.
        // "{file}/saves" becomes a path below a plain file, where no folder can be made.
        var path = place.Replace("{file}", file).Replace("{folder}", folder);
        var args = new List<string> { "--content", RealContent, "--services", "off", "--frames", "1", option, path };
        // The data folder rows already name their folder and can run headless. The others get a
        // usable data folder, so that only the place under test is at fault, and no --headless,
        // which --stats refuses with code 2.
        if (option == "--data-dir")
            args.Add("--headless");
        else
            args.AddRange(["--data-dir", System.IO.Path.Combine(temp.Path, "data")]);
        var (code, output, errors) = await Run([.. args]);
        Assert.Equal(1, code);
        // Empty pieces are dropped, so the final line break does not count as a second line.
        // Exactly one line must hold the message, the path and the reason.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        Assert.Contains(path, line);
        Assert.Contains(reason, line);
        // A scene that ran would show that the place was only tried at the end, after the player's
        // time was spent.
        Assert.DoesNotContain("Ran scene", output);
    }
}
