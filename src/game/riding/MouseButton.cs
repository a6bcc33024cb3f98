namespace Foamride.Game;

/// <summary>Names the pointer buttons; these three values are the only ones. Converts to the button's number.</summary>
public readonly struct MouseButton
{
    /// <summary>The primary button, and a single touch on a touch screen.</summary>
    public static readonly MouseButton Left = new(0);
    public static readonly MouseButton Right = new(1);
    public static readonly MouseButton Middle = new(2);

    private readonly int _value;

    private MouseButton(int value) => _value = value;

    public static implicit operator int(MouseButton button) => button._value;
}
