using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Game.Scripts;
using Ostravel.Game.Toolkit.CoinsCollection;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game;

/// <summary>The game's own checks of loaded content, beyond what the loader checks: the dictionary's and the coins'.</summary>
public static class GameContentCheck
{
    /// <summary>Faults fail the check; untranslated labels and unused texts are listed only.</summary>
    public sealed record Result(IReadOnlyList<ContentError> Faults, IReadOnlyList<ContentError> Untranslated, IReadOnlyList<ContentError> Unused);

    public static Result Check(ContentLibrary library)
    {
        var words = DictionaryCheck.Check(library);
        return new Result([.. words.Faults, .. CoinContentCheck.Check(library), .. StoryChainCheck.Check(library)], words.Untranslated, words.Unused);
    }
}
