using System.Collections;

namespace Ostravel.Services.Storage;

// A top list a store keeps and hands out again until its players change. Whoever answers with it may
// leave what it made of the rows in Reply, made once for every request the list answers; a slot that
// two requests fill at once just holds one of two equal answers.
public sealed class TopList(IReadOnlyList<LeaderboardRow> rows) : IReadOnlyList<LeaderboardRow>
{
    private object? _reply;

    public object? Reply
    {
        get => Volatile.Read(ref _reply);
        set => Volatile.Write(ref _reply, value);
    }

    public int Count => rows.Count;

    public LeaderboardRow this[int index] => rows[index];

    public IEnumerator<LeaderboardRow> GetEnumerator() => rows.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
