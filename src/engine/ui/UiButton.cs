using Foamride.Engine.Input;

namespace Foamride.Engine.UI;

/// <summary>
/// A button: a click is a press inside it followed by a release inside it, so sliding off before letting go
/// cancels the click. Its label, if any, is a <see cref="UiText"/> on a child. The <see cref="UiService"/>
/// feeds it the pointer once per frame.
/// </summary>
public sealed class UiButton : Widget
{
    /// <summary>A button that is not interactable ignores the pointer and lets clicks through.</summary>
    public bool Interactable = true;

    /// <summary>Face colour; the renderer brightens it while hovered and darkens it while pressed.</summary>
    public Color Color = new(0.95f, 0.55f, 0.1f);

    private bool armed;

    /// <summary>Raised on the main thread, during the frame's UI pass, for every click.</summary>
    public event Action? Clicked;

    public override string Kind => "button";
    public override bool TakesPointer => Interactable;

    /// <summary>The pointer is over the button and nothing that takes the pointer is above it.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>Held down after a press that began on the button, while the pointer is still over it.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Clicks the button as if the pointer had been pressed and released on it (keyboard, tests).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) RaiseClicked();
    }

    // A press in progress ends with the button: hiding it and showing it again must not finish the click.
    private protected override void OnHidden() => Reset();

    /// <summary>One frame of pointer input; <paramref name="over"/> says the pointer hits this button first.</summary>
    internal void Feed(bool over, PointerInput input)
    {
        if (!Interactable)
        {
            Reset();
            return;
        }
        IsHovered = over;
        if (input.WentDown && over) armed = true;
        IsPressed = armed && over && input.Held;
        if (!input.WentUp) return;
        var clicked = armed && over;
        armed = false;
        IsPressed = false;
        if (clicked) RaiseClicked();
    }

    private void RaiseClicked()
    {
        if (Clicked is { } handlers) Host.Invoke(this, handlers, static h => h(), nameof(Clicked));
    }

    private void Reset()
    {
        armed = false;
        IsHovered = false;
        IsPressed = false;
    }
}
