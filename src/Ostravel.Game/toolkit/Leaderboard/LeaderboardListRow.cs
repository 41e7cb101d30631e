namespace Ostravel.Game.Toolkit.Leaderboard;

/// <summary>One row of a list reply: the first four fields of its piece, the score kept as text.</summary>
public readonly record struct LeaderboardListRow(string FlagId, string Nickname, string Score, string PlayerId);
