namespace Foamride.Game;

/// <summary>
/// Waits for the first moment of riding (a press, or a pointer held since before the level began), then
/// switches the traffic lights to go, hides the start prompt and removes itself. The race starts then for
/// every chair: the enemy chairs and the race clock wait for <see cref="GameEvents.RaceIsStarted"/>.
/// </summary>
public sealed class GameStartingSystem : GameSystemWithScreen<GameUIScreen>, IIniting, IUpdating
{
    private Color _disableLightColor;
    private Color _startGameLightColor;
    private TrafficLightsComponent? _trafficLights;
    private bool _gameIsStarted;

    /// <summary>Needs the level copy in the scene already: the lights are part of the course.</summary>
    public void OnInit() => _trafficLights = Scene.FindFirst<TrafficLightsComponent>();

    public void OnUpdate()
    {
        // The state keeps calling a removed system; the flag alone keeps the start from running twice. A hold
        // carried over from the loading screen rides the chair, so it starts the race too.
        // A press on a button of the start screen (the shop, say) is not riding.
        if (!_gameIsStarted && (Host.Input.WentDown || Host.Input.Held) && !Host.Input.OnUi) StartGame();
    }

    private void StartGame()
    {
        // A destroyed lights component compares equal to null.
        if (_trafficLights != null)
        {
            foreach (var lamp in _trafficLights.DisableLights) lamp.MainColor = _disableLightColor;
            _trafficLights.GreenLight.MainColor = _startGameLightColor;
        }
        screen.DisableStartWindow();
        gameEvents.RaceIsStarted = true;
        _gameIsStarted = true;
        Scene.Destroy(this);
    }
}
