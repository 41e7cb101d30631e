using Ostravel.Game.Scripts;
using Ostravel.Testing;

namespace Ostravel.Game.Tests.Scripts.Story;

/// <summary>Puts a running island at one story step, for tests that begin in the middle of the story.</summary>
public static class StepJump
{
    /// <summary>Takes every live story step away, and runs a frame so that they are gone.</summary>
    public static void ClearSteps(this HeadlessHost host)
    {
        foreach (var action in host.World.Index.WithTag("Action").ToArray())
            host.World.Destroy(action);
        host.Step();
    }

    /// <summary>The story goes on from <paramref name="step"/> alone.</summary>
    public static void StartStep(this HeadlessHost host, string step)
    {
        host.ClearSteps();
        StoryActions.SpawnAction(host.World, step);
    }
}
