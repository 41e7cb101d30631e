using Ostravel.Engine;

namespace Ostravel.Benchmarks.Engine;

public interface ITicks
{
    void Tick();
}

/// <summary>The smallest per-frame behaviour: one field bump, so the benchmark measures dispatch.</summary>
public sealed class Counter : Behaviour, ITicks
{
    public int count;

    protected override void Update() => count++;

    public void Tick() => count++;
}
