/*
 * Describes one outcome that ScriptedWebClient turns into a completion: status 0 becomes a
 * connection error, any other status an HTTP reply. Text bodies are stored as UTF-8, so the
 * client's size bound counts bytes, not characters: "é" counts as two.
 */
using System.Text;

namespace Ostravel.Testing;

// A canned outcome for ScriptedWebClient. Status 0 with an error text means no reply arrived.
public sealed record ScriptedWebReply(long StatusCode, byte[] Body, string ReasonPhrase = "", string ConnectionError = "")
{
    public static ScriptedWebReply Text(string body, long statusCode = 200, string reasonPhrase = "OK") =>
        new(statusCode, Encoding.UTF8.GetBytes(body), reasonPhrase);

    /// <summary>
    /// Keeps the caller's array itself; changing it before the reply is used changes the reply.
    /// </summary>
    public static ScriptedWebReply Data(byte[] body, long statusCode = 200, string reasonPhrase = "OK") =>
        new(statusCode, body, reasonPhrase);

    public static ScriptedWebReply Status(long statusCode, string reasonPhrase, string body = "") =>
        new(statusCode, Encoding.UTF8.GetBytes(body), reasonPhrase);

    public static ScriptedWebReply Unreachable(string error = "Connection refused") =>
        new(0, [], "", error);
}
