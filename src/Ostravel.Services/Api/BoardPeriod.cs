namespace Ostravel.Services.Api;

// The periods a board can be read for. Weeks start on Monday and months on their first day, at 00:00 UTC.
public static class BoardPeriod
{
    public static readonly string[] Names = ["all", "week", "month"];

    // Unix milliseconds of the period's start; long.MinValue for all time. Null for an unknown name.
    public static long? Since(string name, DateTimeOffset now)
    {
        var today = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero);
        return name switch
        {
            "all" => long.MinValue,
            "week" => today.AddDays(-(((int)today.DayOfWeek + 6) % 7)).ToUnixTimeMilliseconds(),
            "month" => today.AddDays(1 - today.Day).ToUnixTimeMilliseconds(),
            _ => null,
        };
    }
}
