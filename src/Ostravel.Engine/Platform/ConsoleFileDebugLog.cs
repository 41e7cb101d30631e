using System.Text;

namespace Ostravel.Engine.Platform;

// Ordinary lines go to standard output, error lines to standard error, and both to the log file.
// Every line is flushed as it is written, so a crash loses nothing already logged.
public sealed class ConsoleFileDebugLog : IDebugLog, IDisposable
{
    // A log file larger than this at start is kept as "<name>.1" (one generation) and a fresh file begun.
    public const long RotateAtBytes = 4 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly TextWriter? _output;
    private readonly TextWriter? _errorOutput;
    private StreamWriter? _file;

    public ConsoleFileDebugLog(string? filePath)
        : this(filePath, Console.Out, Console.Error)
    {
    }

    // Pass null writers for a file-only log.
    public ConsoleFileDebugLog(string? filePath, TextWriter? output, TextWriter? errorOutput)
    {
        _output = output;
        _errorOutput = errorOutput;
        FilePath = filePath;
        if (filePath is not null)
        {
            _file = OpenFile(filePath);
        }
    }

    public string? FilePath { get; }

    public void Log(string message) => Write(LogLevel.Info, message);

    public void LogError(string message) => Write(LogLevel.Error, message);

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message ?? "", DateTime.UtcNow).ToString();
        lock (_gate)
        {
            (level == LogLevel.Error ? _errorOutput : _output)?.WriteLine(line);
            if (_file is null)
            {
                return;
            }

            try
            {
                _file.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _errorOutput?.WriteLine($"Debug log: cannot write {FilePath}: {e.Message}; logging to the console only from now on");
                _file.Dispose();
                _file = null;
            }
        }
    }

    private StreamWriter? OpenFile(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length > RotateAtBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }

            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read | FileShare.Delete);
            return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _errorOutput?.WriteLine($"Debug log: cannot open {path}: {e.Message}; logging to the console only");
            return null;
        }
    }
}
