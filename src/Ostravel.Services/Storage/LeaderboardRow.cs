/*
 * One line of a game's top list; its rank is its place in that list.
 */
namespace Ostravel.Services.Storage;

public sealed record LeaderboardRow(string Flag, string Nickname, int Score, string PlayerId);
