/*
 * Runs the game's --list-bindings command in process and checks the table it prints against
 * preferences stored beforehand in a temporary data folder. Each test writes through a
 * FilePreferenceStore to the path that --data-dir leads the command to, so that file is the only
 * link between test and run. The output is then split into lines, and an action's line is found by
 * its name at the start.
 */
using Ostravel.Engine.Platform;

namespace Ostravel.Tests;

public sealed class ListBindingsTests
{
    [Fact]
    public async Task The_list_shows_the_data_folders_own_bindings_and_names_an_entry_it_cannot_read()
    {
        using var dir = new TempDir();
        var prefs = new FilePreferenceStore(Path.Combine(dir.Path, DataFolders.PreferencesFileName), new CapturingLog());
        // Both entries must reach the run through the file, although Flush is not called here.
        prefs.SetString("settings.bindings.fire", "Space, Pad.X");
        prefs.SetString("settings.bindings.torch", "T, Pad.Nowhere");
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = await GameLauncher.RunAsync(["--list-bindings", "--data-dir", dir.Path], output, errors);
        Assert.Equal(0, code);
        var lines = output.ToString().Split('\n');
        // The space after "fire" ends the action's name, and the spaces around X keep a letter
        // inside another word from counting as the button.
        Assert.Contains(lines, l => l.TrimStart().StartsWith("fire ", StringComparison.Ordinal) && l.Contains("Space") && l.Contains(" X ") && l.Contains("(rebound)"));
        Assert.Contains(lines, l => l.TrimStart().StartsWith("walk ", StringComparison.Ordinal) && l.Contains(" W ") && l.Contains("L stick up"));
        // an entry that cannot be read leaves the defaults in force and is named
        Assert.Contains(lines, l => l.TrimStart().StartsWith("torch ", StringComparison.Ordinal) && l.Contains(" L ") && l.Contains(" Y"));
        Assert.Contains("\"settings.bindings.torch\"", errors.ToString());
        Assert.Contains("Pad.Nowhere", errors.ToString());
        // every action is listed
        foreach (var action in new[] { "walk", "back", "stepLeft", "stepRight", "turnLeft", "turnRight", "fire", "stop", "torch", "inspect", "pause" })
            Assert.Contains(lines, l => l.TrimStart().StartsWith(action + " ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_list_shows_this_runs_set_values_over_the_stored_ones_and_writes_nothing()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, DataFolders.PreferencesFileName);
        var prefs = new FilePreferenceStore(path, new CapturingLog());
        prefs.SetString("settings.bindings.fire", "Space, Pad.X");
        prefs.Flush();
        // Taken after Flush, so the comparison at the end covers only what the run itself does to
        // the file.
        var before = File.ReadAllBytes(path);
        var output = new StringWriter();
        int code = await GameLauncher.RunAsync(
            ["--list-bindings", "--data-dir", dir.Path, "--set", "settings.bindings.fire=K, Pad.Y"], output, new StringWriter());
        Assert.Equal(0, code);
        // Single also fails when the action is listed twice, for instance once for each source.
        var fire = output.ToString().Split('\n').Single(l => l.TrimStart().StartsWith("fire ", StringComparison.Ordinal));
        Assert.Contains(" K ", fire);
        // The value for this run replaces the whole stored entry: K and Y do not join Space and X.
        Assert.DoesNotContain("Space", fire);
        Assert.Contains("(this run)", fire);
        Assert.Equal(before, File.ReadAllBytes(path));
    }
}
