using System.Globalization;
using Ostravel.Engine.Platform;
using Ostravel.PrefsCrashWriter;

// Child process for the preference store crash test: writes growing values in a loop until it is
// killed. Usage: Ostravel.PrefsCrashWriter <prefs file> <writes>
// Prints "started" before the first write and "wrote N" after each write has returned.
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var writes))
{
    Console.Error.WriteLine("usage: Ostravel.PrefsCrashWriter <prefs file> <writes>");
    return 2;
}

var log = new ConsoleFileDebugLog(null, null, Console.Error);
var store = new FilePreferenceStore(args[0], log);
Console.Out.WriteLine("started");
Console.Out.Flush();
for (var i = 1; i <= writes; i++)
{
    store.SetString("payload", CrashPayload.For(i));
    store.SetInt("counter", i);
    Console.Out.WriteLine($"wrote {i}");
    Console.Out.Flush();
}

return 0;
