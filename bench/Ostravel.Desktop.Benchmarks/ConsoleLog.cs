/*
 * Writes messages to standard output and errors to standard error, keeping the two separable.
 */
using Ostravel.Engine.Platform;

namespace Ostravel.Desktop.Benchmarks;

internal sealed class ConsoleLog : IDebugLog
{
    public void Log(string message) => Console.WriteLine(message);

    public void LogError(string message) => Console.Error.WriteLine(message);
}
