/*
 * Builds worlds on test services and hangs probes in them that write to a journal shared with the
 * test.
 */
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Tests.Scene;

internal static class WorldFixture
{
    public static World NewWorld(ContentLibrary? library = null, IInputSource? input = null) =>
        new(TestWorldServices.Create(library ?? new ContentLibrary(), input));

    /// <summary>
    /// The cast holds only for worlds whose log is a CapturingLog.
    /// </summary>
    public static CapturingLog Captured(this World world) => (CapturingLog)world.Log;

    public static Probe AddProbe(this SceneObject o, string label, List<string> journal)
    {
        var p = o.AddBehaviour<Probe>();
        p.label = label;
        p.journal = journal;
        return p;
    }
}
