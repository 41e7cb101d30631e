namespace Ostravel.Engine.UI;

/// <summary>One thing wrong with a laid-out screen: the object's path, what is wrong, and its box in window pixels.</summary>
public readonly record struct LayoutFault(string Path, string Problem, ScreenRect Rect)
{
    public override string ToString() => $"{Path}: {Problem} (box {Rect.X:0},{Rect.Y:0} {Rect.Width:0}×{Rect.Height:0} px)";
}
