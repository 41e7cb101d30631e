/*
 * Turns the command line into one immutable LoadOptions record. Parse takes an optional leading
 * command, then reads the options in a single pass over local variables that hold the defaults.
 * Bad input surfaces as an exception, which the caller can print together with Usage.
 */
using System.Globalization;

namespace Ostravel.Services.Load;

/// <summary>
/// The defaults of the trailing parameters repeat those of the locals in Parse, which passes every
/// value itself; change both together, and the figures in Usage with them.
/// </summary>
public sealed record LoadOptions(string Command, string? Url, string Target, int Connections, double Seconds, double WarmupSeconds, int Players, int Port, bool Logs, string Synchronous,
    int Rounds = 3, int ConsoleUsers = 2, double ConsolePagesPerSecond = 5, string Store = "")
{
    public const string Usage = """
        usage: Ostravel.Services.Load [all]        start the service and a bare server in-process, load each, print the figures
               Ostravel.Services.Load load --url URL --target score|list|constant
               Ostravel.Services.Load serve-bare [--port N]   a bare server answering "ok" to every request, for wrk
               Ostravel.Services.Load console [--rounds N] [--console-users N] [--console-rate PAGES/S]
                   the wire's score and list throughput with and without operators reading console pages,
                   in alternating runs; the rate is per user, 0 as fast as pages come
        options: --connections N (64)  --seconds S (10)  --warmup S (3)  --players N (10000)  --logs (request log lines on)
                 --synchronous NORMAL|FULL|OFF (NORMAL: durable against a crash of the process)
                 --store CONNECTION-STRING (all: a PostgreSQL database instead of a fresh SQLite file)
        """;

    public static LoadOptions Parse(string[] args)
    {
        // A first argument starting with "--" is an option, so the command is then "all". The name
        // is not checked here; the program's switch turns down unknown ones.
        var command = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "all";
        string? url = null;
        string target = "score";
        int connections = 64, players = 10_000, port = 5081;
        double seconds = 10, warmup = 3;
        var logs = false;
        var synchronous = "NORMAL";
        int rounds = 3, consoleUsers = 2;
        double consoleRate = 5;
        var store = "";
        // Starts at 0 when the first argument is already an option and at 1 when it is the
        // command. "--seconds 5" starts at 0, "all --seconds 5" at 1; with no arguments the loop
        // does not run.
        for (var i = command == "all" && (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal)) ? 0 : 1; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop's own i++ then lands on the next option. When
            // no value follows, i has not moved yet and the message names the option itself. A
            // repeated option keeps its last value.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                // The trailing slash goes because request paths are appended with a leading one.
                case "--url": url = Next().TrimEnd('/'); break;
                case "--target": target = Next(); break;
                case "--connections": connections = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--players": players = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--port": port = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--logs": logs = true; break;
                case "--synchronous": synchronous = Next().ToUpperInvariant(); break;
                case "--rounds": rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--console-users": consoleUsers = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--console-rate": consoleRate = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--store": store = Next(); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // Checked here because the program sends any target other than score or list to the
        // constant run, where a misspelt name would pass unnoticed.
        if (target is not ("score" or "list" or "constant")) throw new ArgumentException($"--target: score, list or constant, got {target}");
        return new LoadOptions(command, url, target, connections, seconds, warmup, players, port, logs, synchronous, rounds, consoleUsers, consoleRate, store);
    }
}
