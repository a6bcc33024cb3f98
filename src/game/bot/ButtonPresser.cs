using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Input;
using Foamride.Engine.UI;

namespace Foamride.Game;

/// <summary>
/// Presses a button as a player would: the pointer up over it for a moment (the screen has to be read first,
/// and a press only counts from the pointer up), down in one frame, up in the next, both over its centre.
/// If the button is still there a while later, it presses again.
/// </summary>
public sealed class ButtonPresser
{
    /// <summary>Frames between the button showing up (or the last try) and the press.</summary>
    public const int ReadingFrames = 30;

    private UiButton? _button;
    private int _framesShown;
    private bool _pressed;

    /// <summary>True in the frame the press is let go, which is the frame the button reports its click.</summary>
    public bool Releasing { get; private set; }

    /// <summary>The pointer for this frame while <paramref name="button"/> is the one to press.</summary>
    public PointerSample Next(Host host, UiButton button)
    {
        if (!ReferenceEquals(button, _button))
        {
            _button = button;
            _framesShown = 0;
            _pressed = false;
        }
        var centre = UiLayout.ScreenRectOf(button.SceneObject, host.Display).Center;
        Releasing = false;
        if (_pressed)
        {
            _pressed = false;
            _framesShown = 0;
            Releasing = true;
            return new PointerSample(false, centre);
        }
        if (++_framesShown < ReadingFrames) return new PointerSample(false, centre);
        _pressed = true;
        return new PointerSample(true, centre);
    }

    /// <summary>No button to press this frame.</summary>
    public void Forget()
    {
        _button = null;
        _pressed = false;
        Releasing = false;
    }

    /// <summary>The pointer over no button, let go.</summary>
    public static PointerSample Up(Vector2 position) => new(false, position);
}
