using System.Text;

namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

/// <summary>A request as the service read it off the connection: the request target unaltered, the body bytes as sent.</summary>
public sealed record ServerRequest(string Method, string Target, string? ContentType, byte[] Body)
{
    public string BodyText => Encoding.ASCII.GetString(Body);
}
