namespace Ostravel.Engine.UI;

/// <summary>
/// One active UI object as laid out this frame, in drawing order: its rectangle and the part of the
/// window it may draw in (a scrolling list clips its rows), both in pixels, and its canvas's scale.
/// </summary>
public readonly record struct UINode(SceneObject Object, ScreenRect Rect, ScreenRect Clip, float Scale, Canvas Canvas);
