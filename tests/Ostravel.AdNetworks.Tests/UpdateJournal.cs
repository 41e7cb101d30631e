namespace Ostravel.AdNetworks.Tests;

/// <summary>Writes "update" to a journal in each of its per-frame calls.</summary>
public sealed class UpdateJournal : Behaviour
{
    public List<string>? journal;

    protected override void Update() => journal?.Add("update");
}
