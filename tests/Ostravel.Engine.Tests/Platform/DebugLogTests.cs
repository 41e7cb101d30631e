using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Tests.Platform;

public sealed class DebugLogTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ConsoleFileLogWritesEachLineToItsStreamAndToTheFile()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var path = Path.Combine(folder.Path, "sub", "debug.log");
        using (var log = new ConsoleFileDebugLog(path, output, errors))
        {
            log.Log("Loading scene Scene");
            log.LogError("Error: no network");

            // Flushed per line: readable while the log is still open.
            var lines = ReadShared(path);
            Assert.Equal(2, lines.Length);
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO  Loading scene Scene$", lines[0]);
            Assert.EndsWith(" ERROR Error: no network", lines[1]);
        }

        Assert.Contains("Loading scene Scene", output.ToString());
        Assert.DoesNotContain("no network", output.ToString());
        Assert.Contains("ERROR Error: no network", errors.ToString());
    }

    [Fact]
    public void ConsoleFileLogKeepsWholeLinesUnderConcurrentWriters()
    {
        var path = folder.File("debug.log");
        using (var log = new ConsoleFileDebugLog(path, null, null))
        {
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
        var both = new CompositeLog(log, new ConsoleFileDebugLog(null, null, null));

        both.Log("one");
        both.LogError("two");
        both.Log("three");

        Assert.Equal(["one", "two", "three"], log.Lines.Select(l => l.Message));
        Assert.Equal([LogLevel.Info, LogLevel.Error, LogLevel.Info], log.Lines.Select(l => l.Level));
        Assert.Equal("two", Assert.Single(log.Errors).Message);
        Assert.Equal(log.Lines.Select(l => (l.Level, l.Message)), echo.Lines.Select(l => (l.Level, l.Message)));
        Assert.True(log.Contains("thr"));
    }

    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
