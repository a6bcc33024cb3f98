namespace Foamride.Game;

/// <summary>The loss screen: the restart button, the player's place and why the run was lost.</summary>
public sealed class LoseUIScreen : ResultUIScreen
{
    [Required] private UiButton _restartButton = null!;

    /// <summary>The reason line; a screen without one names no reason.</summary>
    private UiText? _reasonText;

    public UiButton RestartButton => _restartButton;

    /// <summary>The reason shown, once the run is lost.</summary>
    public LossReason? Reason { get; private set; }

    public void SetLossReason(LossReason reason)
    {
        Reason = reason;
        if (_reasonText is not null) _reasonText.Text = LossReasonText.Of(reason);
    }
}
