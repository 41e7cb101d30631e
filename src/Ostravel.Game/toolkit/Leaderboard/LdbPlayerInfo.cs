using System.Collections;
using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Toolkit.Leaderboard;

/// <summary>One row of the leaderboard panel. Its flag picture is "flags/" + <see cref="flagid"/>, set half a second after the row is made.</summary>
public sealed class LdbPlayerInfo : Behaviour
{
    public const string FlagFolder = "flags/";

    public string flagid = "";
    public Image? flag;
    public Label? nickname;
    public Label? score;
    public SceneObject? green;

    protected override void Create() => StartRoutine(UpdateFlagImage());

    public IEnumerator UpdateFlagImage()
    {
        // by now the panel has written the flag id
        yield return Wait.Seconds(0.5f);
        // A flag id with no picture keeps the template's.
        if (flag is not null && World.Content.FindPicture(FlagFolder + flagid) is { } picture)
            flag.picture = picture;
    }
}
