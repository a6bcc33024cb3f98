using System.Numerics;
using Foamride.Engine.Input;
using Raylib_cs;

namespace Foamride.Desktop.Input;

/// <summary>
/// The window's pointer for the engine: the left mouse button or the first touch, at its position in
/// screen pixels (origin top-left, the same units as the display size). On a desktop the touch count stays
/// 0 and the mouse is the first touch. raylib gathers events inside EndDrawing, so a frame reads what
/// arrived before the previous frame ended.
/// </summary>
internal sealed class WindowPointerSource : IPointerSource
{
    /// <summary>While set (a dialog of the window is open) the game sees the pointer released.</summary>
    public bool Suppressed { get; set; }

    public PointerSample Sample(long frame)
    {
        var touches = Raylib.GetTouchPointCount();
        var position = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var held = Raylib.IsMouseButtonDown(MouseButton.Left) || touches > 0;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) position = Vector2.Zero;
        return new PointerSample(held && !Suppressed, position);
    }
}
