/*
 * Resumes a routine once game time reaches now plus Duration, so pauses lengthen it.
 */
namespace Ostravel.Engine;

public sealed class WaitSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;

    internal override void Arm(Routine routine, double now) => routine.ResumeAt = now + Duration;
}
