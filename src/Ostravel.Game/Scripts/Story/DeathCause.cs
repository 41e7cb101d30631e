using Ostravel.Game.Toolkit.GameLanguageChanger;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// On anything deadly: what the caption says as it comes near, what the death screen says killed the player,
/// and how a next try gets through. All are English texts that go through the dictionary.
/// </summary>
public sealed class DeathCause : Behaviour
{
    [DictionaryText]
    public string warning = DangerSignal.ComingCaption;
    [DictionaryText]
    public string cause = DeathReport.UnknownCause;
    [DictionaryText]
    public string advice = "";
}
