namespace Foamride.Game;

/// <summary>
/// The screen of an <see cref="OverlaySystem{T}"/> (the shop, the level list): both have a line for what a
/// click did and a button that closes them.
/// </summary>
public abstract class OverlayUIScreen : UIScreen
{
    [Required] private UiText _messageText = null!;

    /// <summary>The button that closes the screen; each screen authors its own under a name of its own.</summary>
    public abstract UiButton CloseButton { get; }

    public void ShowMessage(string message) => _messageText.Text = message;
}
