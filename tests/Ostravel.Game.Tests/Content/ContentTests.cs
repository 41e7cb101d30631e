/*
 * Runs the loader's check over the real content and, on failure, lists each fault on its own line.
 */
using Ostravel.Engine.Content;
using Ostravel.Game.Tests.Support;

namespace Ostravel.Game.Tests.Content;

public sealed class ContentTests
{
    [Fact]
    public void The_game_content_passes_the_loader_checks()
    {
        var faults = ContentLoader.Check(GameContent.Folder, GameContent.Types());
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
