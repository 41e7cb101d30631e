using Ostravel.Game.Toolkit.GameLanguageChanger;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// On anything deadly: what the death screen says killed the player, and how a next try gets through.
/// Both are English texts that go through the dictionary.
/// </summary>
public sealed class DeathCause : Behaviour
{
    [DictionaryText]
    public string cause = DeathReport.UnknownCause;
    [DictionaryText]
    public string advice = "";
}
