/*
 * Runs the launcher inside the test process with string writers for its two streams, and checks
 * how it treats a bad ads setting. On the command line the setting ends the launch with code 2; in
 * the ads.txt of the data folder it is reported and the run still ends with code 0.
 */
namespace Ostravel.Tests;

public class AdsOptionTests
{
    private static async Task<(int Code, string Out, string Err)> Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = await GameLauncher.RunAsync(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public async Task A_faulty_ads_option_stops_the_launch_with_what_was_wrong()
    {
        var (code, _, errors) = await Run("--headless", "--ads", "fill=often");
        Assert.Equal(2, code);
        Assert.Contains("--ads: \"fill\" must be always, never or a rate from 0 to 1, not \"often\".", errors);
    }

    [Fact]
    public async Task A_faulty_line_of_the_ads_file_is_an_error_line_and_the_game_runs()
    {
        using var data = new TempDir();
        File.WriteAllText(Path.Combine(data.Path, "ads.txt"), "fill=never\ndelay=soon\n");
        var (code, output, errors) = await Run("--headless", "--frames", "5", "--services", "embedded", "--data-dir", data.Path, "--ads", "video=3");
        Assert.True(code == 0, errors);
        Assert.Contains("1 error line(s)", output);
        Assert.Contains("ads.txt, line 2: \"delay\" must be a number of seconds from 0 to 3600, not \"soon\".", output);
    }
}
