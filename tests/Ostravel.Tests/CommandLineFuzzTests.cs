using System.Globalization;

namespace Ostravel.Tests;

// Seeded random command lines through the launcher: each either runs, or stops with a clear line on the
// error writer and a non-zero code. Nothing may throw out of the launcher.
//
// Not beside other tests: the game's class-wide references belong to one world at a time, so two worlds
// stepping at once in this process would see each other's service objects as missing.
[Collection(CommandLineFuzzCollection.Name)]
public sealed class CommandLineFuzzTests : IDisposable
{
    private const int Seed = 20261224;
    private const int Lines = 70;

    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    private static string RealContent => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public async Task Random_command_lines_run_or_are_refused_with_one_clear_line()
    {
        var seed = int.TryParse(Environment.GetEnvironmentVariable("OSTRAVEL_FUZZ_SEED"), CultureInfo.InvariantCulture, out var chosen) ? chosen : Seed;
        var random = new Random(seed);
        var aFile = Path.Combine(_temp.Path, "a-file");
        File.WriteAllText(aFile, "not a folder");
        var refused = 0;
        for (int n = 0; n < Lines; n++)
        {
            var data = Path.Combine(_temp.Path, "data" + n.ToString(CultureInfo.InvariantCulture));
            // A window cannot open here, and a run must end: these come first, so the random part may override them.
            var args = new List<string> { "--headless", "--frames", "2", "--services", "off", "--data-dir", data, "--content", RealContent };
            for (int k = random.Next(1, 5); k > 0; k--)
                args.AddRange(Pick(random, aFile, _temp.Path));
            var shown = string.Join(" ", args.Skip(9).Select(a => a.Length > 40 ? $"[{a[..40]}... ({a.Length} characters)]" : $"[{a}]"));

            var output = new StringWriter();
            var errors = new StringWriter();
            int code;
            try
            {
                code = await GameLauncher.RunAsync([.. args], output, errors);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"seed {seed}, line {n}: {shown} threw {e}");
            }

            var errorLines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(code is 0 or 1 or 2, $"seed {seed}, line {n}: {shown} ended with {code}");
            Assert.DoesNotContain(errorLines, l => l.Contains("Exception", StringComparison.Ordinal) || l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
            if (code == 0)
                continue;
            refused++;
            Assert.True(errorLines.Length > 0, $"seed {seed}, line {n}: {shown} ended with {code} and said nothing");
            // Content faults come one a line before the launcher's own summary; everything else is the launcher's line.
            var own = errorLines.FirstOrDefault(l => l.StartsWith("Ostravel: ", StringComparison.Ordinal) || l.Contains(" content fault(s) in ", StringComparison.Ordinal));
            Assert.True(own is not null, $"seed {seed}, line {n}: {shown}: no line of the launcher's own in \"{errors}\"");
            // The line may quote what was given (and the system's reason may quote it again), but no more than that.
            Assert.True(own.Length < 300 + 2 * args.Max(a => a.Length), $"seed {seed}, line {n}: {shown}: an error line of {own.Length} characters");
        }
        Assert.True(refused > Lines / 4 && refused < Lines, $"{refused} of {Lines} lines were refused");
    }

    private static string[] Pick(Random random, string aFile, string temp)
    {
        string Of(params string[] choices) => choices[random.Next(choices.Length)];
        var odd = Of("", " ", "\u202Eevil", "😀", "a\0b", "\uD800", "naïve", "..", new string('x', 5000), "-", "--", "—scene", "Ｓｃｅｎｅ");
        var number = Of("0", "1", "3", "-1", "2147483647", "-2147483648", "2147483648", "99999999999999999999", "1e3", "0x10", "٣", " 3", "3 ", "+3", "", "three");
        var path = Of(aFile, aFile + "/below", "/dev/null/x", "/proc/version", "/proc/1/nope", "", "\0", Path.Combine(temp, "fuzz-😀-" + random.Next()), "relative/dir");
        return random.Next(16) switch
        {
            0 => [Of("--scene", "--content", "--data-dir", "--services", "--seed", "--ads", "--frames", "--platform", "--screenshot", "--stats", "--fps")],
            1 => ["--scene", Of("Menu", "Scene", "Atlantis", "", "intro", odd)],
            2 => ["--seed", number],
            3 => ["--frames", Of("0", "-1", "1", "3", "x", "99999999999", "2147483648", "")],
            // A relative data folder would be made in the tests' own folder.
            4 => ["--data-dir", path == "relative/dir" ? Path.Combine(temp, path) : path],
            5 => ["--content", Of(path, RealContent, RealContent + "/scenes")],
            6 => ["--services", Of("off", "embedded?", "http://example.com", "https://", "ftp://127.0.0.1", "http://127.0.0.1:1", "https://127.0.0.1:1/", odd)],
            7 => ["--platform", Of("android", "desktop", "ios", "", odd)],
            8 => ["--ads", Of("fill=never", "fill=2", "delay=-1", "fill=", ";;", "=", odd, "--frames")],
            9 => [Of("--screenshot", "--stats", "--fps"), Of("x.png", "s.json", "30", path)],
            10 => [Of("--fly", "-x", "---", "--SCENE", "--scene=Menu", "check", "check-content", odd)],
            11 => ["--help"],
            12 => [odd],
            13 => ["--seed", "1", "--seed", number],
            14 => ["--platform", "android", "--platform", Of("android", "desktop", "pc")],
            _ => [Of("--headless", "--frames", "--data-dir"), odd],
        };
    }
}
