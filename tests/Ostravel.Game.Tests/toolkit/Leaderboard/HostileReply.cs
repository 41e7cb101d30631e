namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

public enum HostileReply
{
    Drip,
    ResetMidBody,
    InvalidUtf8,
    HtmlErrorPage,
    ChunkedGarbage,

    // A success status and a body that never ends.
    Endless,

    // A small gzip body that expands to a gigabyte.
    GzipBomb,

    // A short body that tries to forge log lines and drive a terminal.
    EscapeCodes,

    // Thousands of short leaderboard rows, under every byte bound.
    HugeList,
}
