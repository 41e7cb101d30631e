namespace Ostravel.Services.Storage;

// Rank counts only the players that are listed: null for a hidden one. BestAt is Unix milliseconds.
public sealed record BoardRow(string Game, int? Rank, string PlayerId, string Nickname, string Flag, int Score, long BestAt, bool Hidden);
