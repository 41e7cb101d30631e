using Ostravel.Services.Configuration;
using Ostravel.Services.Http;

namespace Ostravel.Services.Leaderboard;

// The client stores whatever nickname the registration reply names, so the service may change the
// typed text. It drops the characters a list row cannot carry and keeps the rest as typed; what is
// still empty, too short or too long is refused, and the client keeps its old nickname.
public static class NicknamePolicy
{
    public static string Clean(string typed) => WireText.Strip(typed);

    public static string? Problem(string cleaned, LeaderboardSettings settings)
    {
        if (cleaned.Length == 0)
            return "nickname has nothing left once \",\", \"@\" and control characters are removed";
        if (cleaned.Length < settings.NicknameMinLength)
            return $"nickname shorter than {settings.NicknameMinLength} characters";
        if (cleaned.Length > settings.NicknameMaxLength)
            return $"nickname longer than {settings.NicknameMaxLength} characters";
        return null;
    }
}
