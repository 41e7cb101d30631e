using System.Collections;
using Ostravel.Engine;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Scripts;

/// <summary>
/// After <see cref="timer"/> seconds moves to the next story action, or with <see cref="sceneinstead"/> to another scene.
/// A wait marked <see cref="holdOut"/> is one the player must survive, and the difficulty lengthens or shortens it.
/// </summary>
public sealed class ChangeActionByTimer : Behaviour
{
    public string nextaction = "";
    public float timer = 4;
    public string nextsceneaction = "";
    public bool sceneinstead;
    public bool holdOut;

    private double _startedAt;

    /// <summary>Seconds of game time the wait lasts: a hold-out's as the difficulty scales it, read afresh each time.</summary>
    public float Duration => holdOut ? timer * DifficultyNumbers.Of(GameSettings.For(World).Difficulty).HoldOut : timer;

    /// <summary>Seconds of game time until the story moves on.</summary>
    public float SecondsLeft => MathF.Max(0, Duration - (float)(World.Clock.Time - _startedAt));

    protected override void Create()
    {
        _startedAt = World.Clock.Time;
        StartRoutine(Change());
    }

    private IEnumerator Change()
    {
        // A zone that clears this action in the same frame ends the routine before it gets here.
        if (holdOut)
        {
            // read every frame, so that a difficulty changed during the wait counts at once
            yield return Wait.Until(() => World.Clock.Time - _startedAt >= Duration);
        }
        else
        {
            yield return Wait.Seconds(timer);
        }
        if (!sceneinstead)
        {
            DestroyActions();
            StoryActions.SpawnAction(World, nextaction, Object, "the timer (ChangeActionByTimer.nextaction) on");
            yield break;
        }
        if (nextsceneaction != "")
        {
            if (GameManager.instance is { } manager && GameManager.gdt is { } record)
            {
                record.currentaction = nextsceneaction;
                record.currentscene = nextaction;
                manager.SaveData();
            }
            else
            {
                World.Log.LogError($"ChangeActionByTimer on \"{Object.Path}\": there is no GameManager, so \"{nextaction}\" / \"{nextsceneaction}\" is not saved.");
            }
        }
        World.Scenes.LoadScene(nextaction ?? "");
    }

    public void DestroyActions() => StoryActions.DestroyActions(World);

    public void SpawnAction(string action) => StoryActions.SpawnAction(World, action, Object, $"{nameof(SpawnAction)} of {GetType().Name} on");
}
