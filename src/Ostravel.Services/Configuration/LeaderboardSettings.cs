namespace Ostravel.Services.Configuration;

public sealed class LeaderboardSettings
{
    public int MaxRows { get; set; } = 100;

    // UTF-16 code units, counted after the characters the list cannot carry are removed.
    public int NicknameMinLength { get; set; } = 1;
    public int NicknameMaxLength { get; set; } = 17;

    // The client sends whatever its save record holds, and a hand-edited one can hold a negative score.
    public int MinScore { get; set; } = int.MinValue;
    public int MaxScore { get; set; } = int.MaxValue;

    // UTF-8 bytes of the save record a registration or score update carries.
    public int MaxGameDataBytes { get; set; } = 8 * 1024;

    // Player ids and game names.
    public int MaxIdLength { get; set; } = 64;

    // Written into the flag column of every new player; empty makes the client show its default flag.
    public string FlagId { get; set; } = "";
}
