/*
 * Gives each Touch its stage; a default Touch reads as Began, value 0.
 */
namespace Ostravel.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}
