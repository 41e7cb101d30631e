using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>On the player: story zones, the ocean and deadly things that enter its trigger volume move the story on or end the run.</summary>
public sealed class TriggerDetector : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        if (o.CompareTag("Ocean"))
        {
            DestroyActions();
            SpawnAction("Shark");
        }
        if (o.CompareTag("ActionTrigger"))
        {
            DestroyActions();
            StoryActions.SpawnAction(World, o.Name, o, "the story zone");
        }
        if (o.CompareTag("GameOver"))
        {
            DeathReport.Record(World, o);
            World.Scenes.LoadScene("GameOver");
        }
    }

    public void DestroyActions() => StoryActions.DestroyActions(World);

    public void SpawnAction(string action) => StoryActions.SpawnAction(World, action, Object, $"{nameof(SpawnAction)} of {GetType().Name} on");
}
