namespace Foamride.Engine.UI;

/// <summary>
/// One widget as the renderer draws it this frame: its rectangle in screen pixels and the screen pixels per
/// reference pixel there (multiply font sizes by it).
/// </summary>
public readonly record struct WidgetView(Widget Widget, ScreenRect Rect, float PixelScale);
