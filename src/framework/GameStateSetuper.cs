using Foamride.Engine;

namespace Tarvel;

/// <summary>
/// Describes one game state in the scene: its flags, transitions, included states and extra screens. The
/// state's systems are the <see cref="GameSystem"/> components on the direct children of this object.
/// </summary>
public sealed class GameStateSetuper : Component
{
    // The key the state machine registers the state by: each state once per scene, and no default state.
    [Required, UniqueInScene] private EGamestate type;
    private bool isRestarting;
    private bool useAdditionalScreens;
    private bool useAdditionalStates;
    private EGamestate[] allowedTransitions = [];
    private EGamestate[] additionalStatesInTheBegining = [];
    private EGamestate[] additionalStatesInTheEnd = [];
    private EGamestate[] additionalScreens = [];

    public EGamestate Type => type;
    public bool IsRestarting => isRestarting;
    public bool UseAdditionalScreens => useAdditionalScreens;
    public bool UseAdditionalStates => useAdditionalStates;
    public EGamestate[] AllowedTransitions => allowedTransitions;
    public EGamestate[] AdditionalStatesInTheBegining => additionalStatesInTheBegining;
    public EGamestate[] AdditionalStatesInTheEnd => additionalStatesInTheEnd;
    public EGamestate[] AdditionalScreens => additionalScreens;
}
