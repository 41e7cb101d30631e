using System.Runtime.InteropServices;
using Ostravel.Engine;

namespace Ostravel;

/// <summary>
/// A termination signal (a plain kill, a logout) ends the run like the game's quit button: at the end of the
/// frame, with the preferences written as the run closes, instead of the process dying mid-frame.
/// </summary>
internal static class TerminationSignal
{
    public static IDisposable EndsRun(World world)
    {
        var exit = ExitRequest.For(world);
        return PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            exit.Request();
        });
    }
}
