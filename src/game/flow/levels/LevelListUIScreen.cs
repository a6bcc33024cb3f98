namespace Foamride.Game;

/// <summary>
/// The level list screen, registered under <see cref="EGamestate.LevelList"/>: the level list system opens it
/// over the game screen before the race and closes it again. A row per level (made by the system under
/// <see cref="Rows"/>), a line for what a click did, and the close button.
/// </summary>
public sealed class LevelListUIScreen : OverlayUIScreen
{
    [Required] private SceneObject _rows = null!;
    [Required] private UiButton _closeLevelsButton = null!;

    public SceneObject Rows => _rows;

    public override UiButton CloseButton => _closeLevelsButton;
}
