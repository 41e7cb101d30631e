using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.Alert;

/// <summary>
/// Shows a message as a new panel made from <see cref="calert"/>, at the top level of the current scene.
/// Texts are shown as given: callers translate them first, or pass fixed texts of their own.
/// </summary>
public sealed class YalvoAlert : Behaviour
{
    private static readonly ClassReference<YalvoAlert> Registered = new();

    /// <summary>The registered alert service; a later one replaces it, and it ends with its object or its world.</summary>
    public static YalvoAlert? me
    {
        get => Registered.Value;
        private set => Registered.Value = value;
    }

    public Template? calert;
    public string alerttitle = "Alert Title";
    public string alertcontent = "Alert Content";

    protected override void Create()
    {
        Object.SurviveSceneLoads();
        me = this;
    }

    public void Alert(string title, string content)
    {
        alerttitle = title ?? "";
        alertcontent = content ?? "";
        if (calert is null)
        {
            World.Log.LogError($"YalvoAlert on \"{Object.Path}\": setting \"calert\" is empty, so the alert \"{alerttitle}\" is not shown.");
            return;
        }
        var panel = World.Instantiate(calert);
        // Each panel keeps the texts of its own call: a second alert in the same frame must not overwrite them.
        panel.GetBehaviour<calert>()?.Show(alerttitle, alertcontent);
    }
}
