namespace Ostravel.Game.Scripts;

/// <summary>Texts the player reads, in the chosen language.</summary>
public static class GameTexts
{
    public static string Say(string english) => english;
}
