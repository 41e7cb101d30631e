using System.Globalization;
using Ostravel.Engine.Content;
using Ostravel.Engine.Platform;
using Ostravel.Game.Scripts;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Game.Toolkit.Leaderboard;
using Ostravel.Testing;

// Child process for the save crash test: starts the game headless on the real content and a data folder,
// goes from the intro to the island, then reaches checkpoint after checkpoint and earns a coin with each,
// until it is killed. Usage: Ostravel.SaveCrashPlayer <content folder> <data folder> <steps>
// Prints "loaded <score> <coins>" once the wallet has read the balance, "playing" on the island, and
// "saved <score> <coins>" after
// each step's checkpoint and coins have been handed to the preference store.
if (args.Length != 3 || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var steps))
{
    Console.Error.WriteLine("usage: Ostravel.SaveCrashPlayer <content folder> <data folder> <steps>");
    return 2;
}

var log = new ConsoleFileDebugLog(null, null, Console.Error);
var prefs = new FilePreferenceStore(Path.Combine(args[1], DataFolders.PreferencesFileName), log);
var types = new BehaviourRegistry().Register(typeof(GameManager).Assembly);
using var host = HeadlessHost.FromFolder(args[0], types, null, new HeadlessOptions { Prefs = prefs, Seed = Environment.ProcessId, EchoLog = log });
if (!host.RunUntil(() => host.World.Scenes.ActiveSceneName == "Menu" && YalvoCoins.cc is { IsLoaded: true }, 10))
{
    Console.Error.WriteLine($"the intro did not lead to the menu (scene \"{host.World.Scenes.ActiveSceneName}\")");
    return 1;
}

var record = GameManager.gdt!;
Console.Out.WriteLine($"loaded {record.poin} {YalvoCoins.cc!.currentcoin}");
Console.Out.Flush();
host.World.Scenes.LoadScene(record.currentscene);
if (!host.RunUntil(() => host.World.Scenes.ActiveSceneName == record.currentscene, 2))
{
    Console.Error.WriteLine($"the scene \"{record.currentscene}\" did not load");
    return 1;
}

Console.Out.WriteLine("playing");
Console.Out.Flush();
for (var i = 1; i <= steps; i++)
{
    // The score goes up with every step, so the stored record tells how far the saves got.
    GameManager.gdt!.poin++;
    StoryActions.DestroyActions(host.World);
    StoryActions.SpawnAction(host.World, "a" + (1 + (i % 12)).ToString(CultureInfo.InvariantCulture));
    YalvoCoins.cc!.AddCoin(1);
    // The new action's SaveCheckpoint saves the record in its creation step.
    host.Step();
    Console.Out.WriteLine($"saved {GameManager.gdt!.poin} {YalvoCoins.cc.currentcoin}");
    Console.Out.Flush();
}

return 0;
