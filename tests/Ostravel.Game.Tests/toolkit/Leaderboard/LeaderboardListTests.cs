/*
 * Feeds list replies to LeaderboardList.Parse and compares the rows it adds, the number of pieces
 * it skips and the first piece skipped.
 */
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

public sealed class LeaderboardListTests
{
    /// <summary>
    /// "@" parts rows and "," parts fields. Empty pieces are ignored without being counted, fields
    /// past the fourth are dropped, an empty flag becomes "id", and the score stays unparsed text.
    /// </summary>
    public static TheoryData<string, string[], int> Replies => new()
    {
        // reply, rows as "flag|nickname|score|playerid", pieces left out for having fewer than four fields
        { "", [], 0 },
        { "@@", [], 0 },
        { "my,Budi,120,40213@", ["my|Budi|120|40213"], 0 },
        { "@my,Budi,120,40213@@sg,Sari,90,11111", ["my|Budi|120|40213", "sg|Sari|90|11111"], 0 },
        { "my,Budi,120,40213,extra,more", ["my|Budi|120|40213"], 0 },
        { ",Budi,120,40213", ["id|Budi|120|40213"], 0 },
        { "my,Budi,1.2e3 pts,40213", ["my|Budi|1.2e3 pts|40213"], 0 },
        { "my,Budi,120@sg,Sari,90,11111@x", ["sg|Sari|90|11111"], 2 },
        { ",,,", ["id|||"], 0 },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Rows_are_read_by_the_list_grammar(string reply, string[] expected, int shortRows)
    {
        var rows = new List<LeaderboardListRow>();
        int skipped = LeaderboardList.Parse(reply, rows, out var firstShort);
        Assert.Equal(expected, rows.Select(r => $"{r.FlagId}|{r.Nickname}|{r.Score}|{r.PlayerId}"));
        Assert.Equal(shortRows, skipped);
        // Only one case has short pieces, "my,Budi,120" and "x"; the earlier one must be reported.
        Assert.Equal(shortRows > 0 ? "my,Budi,120" : "", firstShort);
    }
}
