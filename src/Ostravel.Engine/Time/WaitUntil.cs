/*
 * Gives the routine a condition that its IsReady polls and clears once true.
 */
namespace Ostravel.Engine;

public sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override void Arm(Routine routine, double now) => routine.ResumeWhen = condition;
}
