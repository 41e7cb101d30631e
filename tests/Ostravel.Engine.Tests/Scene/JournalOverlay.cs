namespace Ostravel.Engine.Tests.Scene;

/// <summary>An overlay system that writes its turn to a journal, and fails when told to.</summary>
public sealed class JournalOverlay(string label, List<string> journal) : IOverlaySystem
{
    public bool fail;

    public void RunFrame()
    {
        journal.Add($"{label}:overlay");
        if (fail)
            throw new InvalidOperationException($"{label} broke");
    }
}
