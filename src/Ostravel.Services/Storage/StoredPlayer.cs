/*
 * Carries one player's stored values; two records with equal values are equal.
 */
namespace Ostravel.Services.Storage;

public sealed record StoredPlayer(string Game, string PlayerId, string Nickname, string Flag, int Score, string GameData);
