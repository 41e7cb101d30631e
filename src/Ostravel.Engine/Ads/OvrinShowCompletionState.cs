/*
 * Tells how showing an ad ended; an unset value reads as Completed.
 */
namespace Ostravel.Engine.Ads;

public enum OvrinShowCompletionState
{
    Completed,
    Skipped,
    Unknown,
}
