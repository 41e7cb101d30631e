using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Game.Scripts;

namespace Ostravel;

/// <summary>
/// The <c>--list-bindings</c> command: every action with the keys and gamepad controls in force for a data
/// folder, with this run's <c>--set</c> values over the stored ones as a run would have them.
/// </summary>
public static class BindingList
{
    public static int Print(string dataDir, IReadOnlyList<KeyValuePair<string, string>> overrides, TextWriter output, TextWriter errors)
    {
        var log = new CapturingLog();
        FilePreferenceStore prefs;
        try
        {
            // read only: a store that is not there stays not there
            prefs = new FilePreferenceStore(Path.Combine(dataDir, DataFolders.PreferencesFileName), log);
        }
        catch (PreferenceStoreException e)
        {
            errors.WriteLine($"Ostravel: {e.Message}");
            return 1;
        }
        IPreferenceStore inForce = overrides.Count > 0 ? new OverriddenPreferenceStore(prefs, overrides) : prefs;
        using var web = new HttpWebClient(log);
        using var world = new World(new WorldServices
        {
            Content = new ContentLibrary(),
            Prefs = inForce,
            Web = web,
            Log = log,
            Random = new SeededRandom(0),
            App = new DesktopAppServices(RuntimePlatform.LinuxPlayer, "", log),
        });
        var controls = GameControls.For(world);
        output.WriteLine($"Controls in force for {dataDir}:");
        output.WriteLine($"  {"action",-10} {"",-12} {"keyboard and mouse",-22} gamepad");
        foreach (var action in controls.Actions)
        {
            string key = GameControls.Prefix + action;
            string note = overrides.Any(o => o.Key == key) ? "   (this run)" : prefs.HasKey(key) ? "   (rebound)" : "";
            output.WriteLine($"  {action,-10} {BindingsPage.EnglishName(action),-12} {controls.Describe(action, gamepad: false),-22} {controls.Describe(action, gamepad: true)}{note}");
        }
        output.WriteLine("  Fixed: Escape or pad B goes back and pauses; Enter or pad A presses the focused button; Tab, the arrows,");
        output.WriteLine("  the D-pad or the left stick move the focus; F11 full screen; F3 frame statistics; F8 the developer view.");
        foreach (var line in log.Errors)
            errors.WriteLine($"Ostravel: {line.Message}");
        return 0;
    }
}
