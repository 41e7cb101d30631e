namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

public enum HostileReply
{
    Drip,
    ResetMidBody,
    InvalidUtf8,
    HtmlErrorPage,
    ChunkedGarbage,
}
