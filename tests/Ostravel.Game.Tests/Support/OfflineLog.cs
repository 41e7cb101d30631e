using Ostravel.Engine.Platform;

namespace Ostravel.Game.Tests.Support;

/// <summary>Error lines of a run without web services, leaving out the unanswered requests that their own parts log.</summary>
public static class OfflineLog
{
    public static void AssertNoErrors(CapturingLog log)
    {
        var errors = log.Errors.Select(l => l.Message).Where(m => !m.Contains("No scripted reply", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
