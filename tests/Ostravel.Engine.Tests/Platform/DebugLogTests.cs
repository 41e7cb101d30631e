/*
 * Checks the logs: the one that writes to console streams and a file, the one that keeps lines in
 * memory, and the one that passes entries on to several others. Console output is caught in
 * StringWriters, and file output goes to a temporary folder that belongs to one test. Most tests
 * close the log before reading its file; the one that reads while it is open goes through
 * ReadShared.
 */
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Tests.Platform;

public sealed class DebugLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so tests do not share a folder, and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ConsoleFileLogWritesEachLineToItsStreamAndToTheFile()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The "sub" folder is not made here, so the log has to create it.
        var path = Path.Combine(folder.Path, "sub", "debug.log");
        using (var log = new ConsoleFileDebugLog(path, output, errors))
        {
            log.Log("Loading scene Scene");
            log.LogError("Error: no network");

            // Flushed per line: readable while the log is still open.
            var lines = ReadShared(path);
            Assert.Equal(2, lines.Length);
            // INFO is followed by two spaces and ERROR by one, which lines the messages up in one
            // column.
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO  Loading scene Scene$", lines[0]);
            Assert.EndsWith(" ERROR Error: no network", lines[1]);
        }

        Assert.Contains("Loading scene Scene", output.ToString());
        Assert.DoesNotContain("no network", output.ToString());
        Assert.Contains("ERROR Error: no network", errors.ToString());
    }

    // A message from outside (a reply, a name) must neither begin a line of its own nor send a terminal
    // its commands.
    [Theory]
    [InlineData("ok\n2026-01-01T00:00:00.000Z ERROR forged line", "ok\\n2026-01-01T00:00:00.000Z ERROR forged line")]
    [InlineData("a\r\nb", "a\\r\\nb")]
    [InlineData("\u001b[2J\u001b]0;title\u0007", "\\u001b[2J\\u001b]0;title\\u0007")]
    [InlineData("tab\tnel\u0085ls\u2028ps\u2029", "tab\\tnel\\u0085ls\\u2028ps\\u2029")]
    [InlineData("héllo 😀", "héllo 😀")]
    public void EveryEntryIsOneLineWithControlCharactersEscaped(string message, string written)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var path = folder.File("debug.log");
        using (var log = new ConsoleFileDebugLog(path, output, errors))
        {
            log.Log(message);
            log.LogError(message);
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.EndsWith(" " + written, l, StringComparison.Ordinal));
        Assert.EndsWith("INFO  " + written + Environment.NewLine, output.ToString(), StringComparison.Ordinal);
        Assert.EndsWith("ERROR " + written + Environment.NewLine, errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A text of exactly the limit is left whole. Length is counted in UTF-16 units: "abc😀def" has
    /// 3 + 2 + 3 = 8, and a cut at 4 would split the emoji's pair, so it moves back to 3. The line
    /// break in "a\nb" stays, since an excerpt is not escaped.
    /// </summary>
    [Theory]
    [InlineData("short", 10, "short")]
    [InlineData("0123456789", 10, "0123456789")]
    [InlineData("0123456789A", 10, "0123456789… (11 characters in all, the first 10 shown)")]
    [InlineData("a\nb", 10, "a\nb")]
    [InlineData("abc😀def", 4, "abc… (8 characters in all, the first 3 shown)")]
    public void ExcerptsAreCutWithTheFullLengthNoted(string text, int max, string expected)
    {
        Assert.Equal(expected, LogText.Excerpt(text, max));
    }

    [Fact]
    public void ConsoleFileLogKeepsWholeLinesUnderConcurrentWriters()
    {
        var path = folder.File("debug.log");
        using (var log = new ConsoleFileDebugLog(path, null, null))
        {
            // 8 writers × 200 lines = 1600. Two writes running into each other would break either
            // that count or the pattern, which wants exactly 100 x's at the end of each line.
            Parallel.For(0, 8, t =>
            {
                for (var i = 0; i < 200; i++)
                {
                    log.Log($"thread {t} line {i} " + new string('x', 100));
                }
            });
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"INFO  thread \d line \d+ x{100}$", l));
    }

    [Fact]
    public void UnopenableLogFileFallsBackToTheConsole()
    {
        var errors = new StringWriter();
        var blocked = folder.File("debug.log");
        // A directory under the log's own name makes opening the file fail. The log must survive
        // that, report it and go on writing to the console.
        Directory.CreateDirectory(blocked);

        using var log = new ConsoleFileDebugLog(blocked, null, errors);
        log.LogError("still shown");

        Assert.Contains("cannot open", errors.ToString());
        Assert.Contains("still shown", errors.ToString());
    }

    [Fact]
    public void CapturingLogSeparatesErrorsAndEchoes()
    {
        var echo = new CapturingLog();
        var log = new CapturingLog(echo);
        // The second log has no file and no streams; it must accept entries and drop them.
        var both = new CompositeLog(log, new ConsoleFileDebugLog(null, null, null));

        both.Log("one");
        both.LogError("two");
        both.Log("three");

        Assert.Equal(["one", "two", "three"], log.Lines.Select(l => l.Message));
        Assert.Equal([LogLevel.Info, LogLevel.Error, LogLevel.Info], log.Lines.Select(l => l.Level));
        Assert.Equal("two", Assert.Single(log.Errors).Message);
        // The echo must hold the same entries in the same order, errors included.
        Assert.Equal(log.Lines.Select(l => (l.Level, l.Message)), echo.Lines.Select(l => (l.Level, l.Message)));
        Assert.True(log.Contains("thr"));
    }

    private static string[] ReadShared(string path)
    {
        // The log still has the file open for writing. A reader that did not share write access
        // would be turned away where such locks are enforced.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
