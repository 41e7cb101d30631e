/*
 * Edits content files while the game runs and checks what the reload does to the world. The
 * constructor copies the shipped content into a temporary folder, which Dispose deletes, so the
 * edits never touch the shipped files. PollUntil drives the frames and applies each reload until a
 * condition holds. The test's second half builds on the first: the broken file must leave the hint
 * and version of the earlier good reload standing.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.UI;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;

namespace Ostravel.Game.Tests.Scripts.Story;

[Collection(GameStaticsCollection.Name)]
public sealed class StoryReloadTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "ostravel-reload-" + Guid.NewGuid().ToString("N"));

    public StoryReloadTests()
    {
        foreach (var file in Directory.EnumerateFiles(GameContent.Folder, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_content, Path.GetRelativePath(GameContent.Folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose()
    {
        // A file still in use must not fail a finished test, so an IOException only leaves the
        // temporary folder behind.
        try
        {
            Directory.Delete(_content, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static bool PollUntil(HeadlessHost host, ContentReloader reloader, Func<bool> done)
    {
        // The limit is 20 seconds of real time, not game time, since file changes arrive
        // independently of the frames.
        for (var clock = System.Diagnostics.Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromSeconds(20);)
        {
            // The reload runs before the frame and AfterFrame follows it, so the condition sees a
            // world that has already stepped on the new content.
            if (reloader.Poll())
                StoryReload.For(host.World).Reload(host.World);
            host.Step();
            StoryReload.For(host.World).AfterFrame(host.World);
            if (done())
                return true;
            Thread.Sleep(20);
        }
        return false;
    }

    private static string Hint(World world) =>
        world.Index.WithTag(StoryActions.ActionTag).Select(a => a.Transform.Find("Hud/Hint/Text")?.Object.GetBehaviour<Label>()?.text).FirstOrDefault(t => t is not null) ?? "";

    [Fact]
    public void A_changed_hint_shows_with_the_player_in_place_and_a_broken_file_keeps_the_last_good_content()
    {
        // Host and reloader share this one object, which is how reloaded content reaches the
        // running world.
        var content = new ReloadableContent(ContentLoader.Load(_content, GameContent.Types()));
        using var host = HeadlessHost.FromLibrary(content, "Scene");
        using var reloader = new ContentReloader(_content, GameContent.Types(), content);
        host.Run(30);
        string first = Ostravel.Game.Toolkit.Leaderboard.GameManager.FirstAction;
        string hint = ShippedStory.Load().Behaviours<StoryHud>(first).Single().hint;
        var player = host.World.Index.FirstWithTag(StateDigest.PlayerTag)!;
        Assert.Equal(hint, Hint(host.World));
        // The move is about 3.6 units (3 across, 2 along), well beyond the 0.5 allowed below, so a
        // player put back at the start would be noticed.
        var stood = player.Transform.Position + new Vector3(3, 0, 2);
        player.Transform.Position = stood;
        host.Run(5);
        stood = player.Transform.Position;

        var a1 = Path.Combine(_content, "resources", first + ".json");
        File.WriteAllText(a1, File.ReadAllText(a1).Replace(System.Text.Json.JsonSerializer.Serialize(hint, new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }), "\"Go to the hut now.\""));
        Assert.True(PollUntil(host, reloader, () => Hint(host.World) == "Go to the hut now."), "the changed hint never showed");
        host.Run(3);
        var again = host.World.Index.FirstWithTag(StateDigest.PlayerTag)!;
        // A different player object shows that the world was rebuilt, so the place must have been
        // carried over.
        Assert.NotSame(player, again);
        Assert.True(Vector3.Distance(stood, again.Transform.Position) < 0.5f, $"the player stood at {stood}, and is at {again.Transform.Position} after the reload");
        Assert.Equal([first + "(Clone)"], host.World.Index.WithTag(StoryActions.ActionTag).Select(a => a.Name));

        // Taken after the good reload, so an unchanged number later means the broken file was not
        // let in.
        int version = content.Version;
        File.WriteAllText(Path.Combine(_content, "templates", "Rock.json"), "{ broken");
        Assert.True(PollUntil(host, reloader, () => reloader.Faults.Count > 0), "the broken file was never reported");
        Assert.Contains(reloader.Faults, f => f.File == "content/templates/Rock.json");
        Assert.Equal(version, content.Version);
        Assert.Equal("Go to the hut now.", Hint(host.World));
    }
}
