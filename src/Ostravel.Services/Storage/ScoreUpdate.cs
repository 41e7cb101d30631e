namespace Ostravel.Services.Storage;

// NicknameIfNew names a player the store has not seen (registered elsewhere, or a store that was reset).
public sealed record ScoreUpdate(string Game, string PlayerId, int Score, string GameData, string NicknameIfNew, string Flag);
