/*
 * Places an ad at the top or bottom; Top is the default.
 */
namespace Ostravel.Engine.Ads;

public enum DraskaAdPosition
{
    Top,
    Bottom,
}
