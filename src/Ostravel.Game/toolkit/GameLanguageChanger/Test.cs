using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.GameLanguageChanger;

/// <summary>A diagnostic: logs one lookup of a text that is not a key, every frame.</summary>
public sealed class Test : Behaviour
{
    protected override void Update()
    {
        const string word = "Some word.";
        World.Log.Log(GameLanguage.gl is { } language ? language.Say(word) : word);
    }
}
