/*
 * Feeds ten thousand generated replies to the panel's list and registration routines and checks
 * that none breaks the frame loop or leaves an unacceptable nickname. One panel stays open
 * throughout, and its routines are started directly, which avoids the two-second wait of a normal
 * opening. The fixed seed makes a failing reply repeatable.
 */
using System.Text;
using Ostravel.Engine.Platform;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Leaderboard;
using static Ostravel.Game.Tests.Toolkit.Leaderboard.PanelFixture;

namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

[Collection(GameStaticsCollection.Name)]
public sealed class RandomReplyTests
{
    private const string Url = "https://lb.example/anonleader/v2.php";
    /// <summary>
    /// The separators appear twice to make them likelier, so that more replies split into rows and
    /// fields.
    /// </summary>
    private static readonly string[] Pieces = ["a", "Budi", "40213", "id", "my", ",", ",", "@", "@", "\n", "\r\n", " ", "\t", "é", "\U0001D49C", "<", "%", "\0", "12", "-7"];

    private static byte[] RandomReply(Random random)
    {
        switch (random.Next(20))
        {
            case 0:
                var bytes = new byte[random.Next(0, 200)];
                random.NextBytes(bytes);
                return bytes;
            // Roughly one reply in 400 is over the size limit; when the guard fails, the case
            // falls to the default, which joins up to 59 pieces.
            case 1 when random.Next(20) == 0:
                return new byte[LeaderboardWire.MaxReplyBytes + random.Next(1, 1000)];
            default:
                var text = new StringBuilder();
                for (int n = random.Next(0, 60); n > 0; n--)
                    text.Append(Pieces[random.Next(Pieces.Length)]);
                return Encoding.UTF8.GetBytes(text.ToString());
        }
    }

    [Fact]
    public void Ten_thousand_seeded_random_list_and_registration_replies_never_throw_into_the_frame_loop()
    {
        var random = new Random(20261224);
        var web = new ScriptedWebClient();
        web.Reply(Url, ScriptedWebReply.Text("ok"));
        using var f = new PanelFixture("https://lb.example", web, Records.Prefs(10, "Budi", "40213"));
        var panel = f.Open();
        var owner = PanelOf(panel);
        var entryObject = At(panel, "Window/NicknameEntry");
        var list = At(panel, "Window/ListArea/List");
        f.Game.RunFor(3f);

        for (int i = 0; i < 10_000; i++)
        {
            web.Reply(Url, ScriptedWebReply.Data(RandomReply(random)));
            switch (i % 4)
            {
                case 0:
                case 1:
                    owner.StartRoutine(owner.FetchLeaderboard());
                    break;
                case 2:
                    owner.StartRoutine(owner.SubmitInitialData());
                    break;
                default:
                    // A successful registration hides the entry, so it is shown again before its
                    // routine starts.
                    entryObject.SetActive(true);
                    var entry = Entry(panel);
                    entry.StartRoutine(entry.SubmitInitialData("Budi"));
                    break;
            }
            f.Game.Step();
            f.Game.Step();
            Assert.True(LeaderboardWire.CouldBeNickname(GameManager.gdt!.nickname), $"reply {i} left the nickname \"{GameManager.gdt.nickname}\"");
            // Clearing the rows after every 50 replies keeps the list from growing through the
            // whole run.
            if (i % 50 == 49)
            {
                foreach (var row in list.Transform.Children)
                    f.World.Destroy(row.Object);
            }
        }

        // Other error lines are allowed, because short rows are reported as errors.
        Assert.DoesNotContain(f.Game.Errors, e => e.Contains(" failed: ", StringComparison.Ordinal));
        // Each kind gets 5,000 replies; the floor of 4,000 proves that they were really handled.
        Assert.True(f.Game.Lines.Count(l => l.StartsWith(LeaderboardWire.ListPrefix, StringComparison.Ordinal)) > 4000);
        Assert.True(f.Game.Lines.Count(l => l.StartsWith(LeaderboardWire.RegistrationPrefix, StringComparison.Ordinal)) > 4000);
    }
}
