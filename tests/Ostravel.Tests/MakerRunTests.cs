/*
 * Starts the game in process through GameLauncher.RunAsync with the options under test, then
 * judges the run by its exit code, its captured output and the files it leaves in its data folder.
 * Each test has its own temporary data folder, so no preferences carry over between tests. Where
 * two runs share a folder, the second shows what the first one stored.
 */
using System.Text;

namespace Ostravel.Tests;

/// <summary>Runs of the real game with the options makers use: one-run values, a start step, real-time headless frames.</summary>
public class MakerRunTests
{
    private static string RealContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Gives each run its own writers, so a test can tell standard output from errors and put both
    /// in a failure message.
    /// </summary>
    private static async Task<(int Code, string Out, string Err)> Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = await GameLauncher.RunAsync(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public async Task A_value_set_for_one_run_is_in_force_and_never_written()
    {
        using var data = new TempDir();
        var (code, output, errors) = await Run("--headless", "--scene", "Menu", "--frames", "10", "--services", "off", "--data-dir", data.Path,
            "--content", RealContent, "--set", "GameLanguage=id", "--set", "settings.MusicVolume=0");
        Assert.True(code == 0, errors + output);
        var log = File.ReadAllText(Path.Combine(data.Path, "debug.log"));
        // The log shows that the value was in force; the preferences file read next shows that it
        // was not stored.
        Assert.Contains("Current language: id", log);
        var prefs = File.ReadAllText(Path.Combine(data.Path, "prefs.json"));
        Assert.DoesNotContain("GameLanguage", prefs);
        Assert.DoesNotContain("MusicVolume", prefs);

        // the next plain run is back to what is stored
        (code, _, errors) = await Run("--headless", "--scene", "Menu", "--frames", "10", "--services", "off", "--data-dir", data.Path, "--content", RealContent);
        Assert.True(code == 0, errors);
        Assert.Contains("Current language: en", File.ReadAllText(Path.Combine(data.Path, "debug.log")));
    }

    [Fact]
    public async Task A_run_started_at_a_step_stages_it_and_its_checkpoint_saves_it()
    {
        using var data = new TempDir();
        var (code, output, errors) = await Run("--headless", "--scene", "Scene", "--step", "a5", "--frames", "30", "--services", "off",
            "--data-dir", data.Path, "--content", RealContent);
        Assert.True(code == 0, errors + output);
        Assert.Contains("0 error line(s)", output);
        Assert.Contains("resumes the story at \"a5\"", File.ReadAllText(Path.Combine(data.Path, "debug.log")));
        Assert.Contains("\\u0022currentaction\\u0022:\\u0022a5\\u0022", File.ReadAllText(Path.Combine(data.Path, "prefs.json")).Replace("\\\"", "\\u0022"));
    }

    [Fact]
    public async Task An_unknown_step_is_named_with_the_nearest_one()
    {
        using var data = new TempDir();
        var (code, _, errors) = await Run("--headless", "--scene", "Scene", "--step", "a55", "--services", "off", "--data-dir", data.Path, "--content", RealContent);
        // "a55" is one character away from "a5", close enough for the message to suggest it.
        Assert.Equal(1, code);
        Assert.Contains("there is no story step \"a55\" (did you mean \"a5\"?)", errors);
    }

    [Fact]
    public async Task A_headless_run_at_a_frame_rate_keeps_real_time_and_gets_its_replies_from_the_services()
    {
        using var data = new TempDir();
        var (code, output, errors) = await Run("--headless", "--scene", "Menu", "--fps", "60", "--frames", "120", "--services", "embedded",
            "--data-dir", data.Path, "--content", RealContent);
        Assert.True(code == 0, errors + output);
        var line = output.Split('\n').Single(l => l.StartsWith("Ran scene", StringComparison.Ordinal));
        // The pattern demands a decimal point, so the number is parsed with the invariant culture;
        // a machine set to decimal commas would misread it.
        var wall = double.Parse(System.Text.RegularExpressions.Regex.Match(line, @"in (\d+\.\d+) s\)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // 120 frames at 60 per second take 2 seconds; 1.9 leaves a little room. A run that did not
        // wait between frames would end far sooner.
        Assert.True(wall >= 1.9, line);
        var web = System.Text.RegularExpressions.Regex.Match(line, @"(\d+) web request\(s\) sent, (\d+) answered");
        // The count sent must be above zero, or a run that sent nothing would pass with 0 equal to
        // 0.
        Assert.True(web.Success && int.Parse(web.Groups[1].Value) > 0 && web.Groups[1].Value == web.Groups[2].Value, line);
    }
}
