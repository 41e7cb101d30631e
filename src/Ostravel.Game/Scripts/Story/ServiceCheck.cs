using Ostravel.Engine;
using Ostravel.Game.Toolkit.Admob;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Scripts;

/// <summary>
/// First in every scene but the intro. When the scene was started directly (<c>--scene NAME</c>) there are
/// no service objects yet: it makes them from <see cref="services"/>, the intro's own template, and stops
/// the intro's timer, so the player stays in this scene. Then it switches on <see cref="startAfter"/> (the
/// scene's start, such as SceneInit), whose creation steps so run after the services have registered.
/// </summary>
public sealed class ServiceCheck : Behaviour
{
    public Template? services;
    public List<SceneObject> startAfter = [];

    private bool _timerToStop;

    /// <summary>True when this scene had to make the service objects itself.</summary>
    public bool MadeServices { get; private set; }

    protected override void Create()
    {
        if (GameManager.instance is null)
        {
            if (services is null)
                World.Log.LogError($"ServiceCheck on \"{Object.Path}\": setting \"services\" is empty, and the scene was started without the intro's service objects.");
            else
            {
                World.Instantiate(services);
                MadeServices = _timerToStop = true;
            }
        }
        foreach (var o in startAfter)
            o?.SetActive(true);
    }

    protected override void Update()
    {
        if (!_timerToStop)
            return;
        // The intro's timer is a routine of the ad manager's object, begun in its creation step: switching
        // the object off and on again ends it, and nothing else about the manager changes.
        if (DraskaAdmob.me is { } ads && ads.Object.ActiveSelf)
        {
            ads.Object.SetActive(false);
            ads.Object.SetActive(true);
        }
        _timerToStop = false;
    }
}
