/*
 * Checks what happens when the display is gone by the time the window library starts: opening must
 * throw, and a later host in the same process must still open. The test creates the mismatch by
 * giving .NET and the C library different values of DISPLAY, which VirtualDisplay.SetEnv otherwise
 * keeps equal.
 */
using Ostravel.Engine;
using Ostravel.Engine.Platform;

namespace Ostravel.Desktop.Tests;

[Trait("Kind", "window")]
[Collection(WindowCollection.Name)]
public sealed class WindowLibraryWindowTests(VirtualDisplay display)
{
    private static DesktopOptions Quiet() => new() { Audio = false, VSync = false, TargetFps = 0, FixedDeltaTime = 1f / 60f, QuitKey = Key.None };

    [SkippableFact]
    public void A_display_lost_before_the_window_library_reaches_it_is_an_error_naming_it_and_the_next_window_opens()
    {
        Skip.IfNot(display.Available, display.Reason);
        Skip.IfNot(OperatingSystem.IsLinux(), "the window library is started ahead of raylib on Linux");
        // Never null here: on Linux the fixture reports Available only when DISPLAY was already
        // set or it has set it itself.
        var reachable = Environment.GetEnvironmentVariable("DISPLAY")!;
        var log = new CapturingLog();
        using (var host = new DesktopHost(Quiet(), log))
        {
            // The check reads .NET's copy of the environment and still finds the display; the window
            // library reads the C library's and finds none, as when the display goes between the two.
            VirtualDisplay.SetEnv("DISPLAY", ":65531");
            Environment.SetEnvironmentVariable("DISPLAY", reachable);
            try
            {
                var error = Assert.Throws<InvalidOperationException>(() => host.OpenWindow());
                Assert.Contains("the window library could not start", error.Message);
                // .NET's copy no longer holds this number, so the message has to name the display
                // the library really tried.
                Assert.Contains(":65531", error.Message);
                Assert.False(host.IsOpen);
            }
            finally
            {
                // The environment belongs to the whole process, so both copies are restored even
                // when an assertion fails, or later window tests would look for the wrong display.
                VirtualDisplay.SetEnv("DISPLAY", reachable);
            }
        }

        using var next = new DesktopHost(Quiet(), log);
        var content = new ContentLibrary();
        content.AddScene("Empty");
        var world = new World(TestWorldServices.Create(content, next.Input) with { Log = log, Audio = next.Audio });
        world.Scenes.LoadNow("Empty");
        next.Open(world);
        Assert.True(next.Frame());
    }
}
