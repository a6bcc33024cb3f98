namespace Foamride.Game;

/// <summary>The screen of an <see cref="OverlaySystem{T}"/> (the shop, the level list): both have a line for what a click did.</summary>
public abstract class OverlayUIScreen : UIScreen
{
    [Required] private UiText _messageText = null!;

    public void ShowMessage(string message) => _messageText.Text = message;
}
