/*
 * Lists five ways a server's reply can be broken.
 */
namespace Ostravel.Game.Tests.Leaderboard;

public enum HostileReply
{
    Drip,
    ResetMidBody,
    InvalidUtf8,
    HtmlErrorPage,
    ChunkedGarbage,
}
