namespace Foamride.Game;

/// <summary>Turns every entry of the player into a lose zone into a lost run of that zone's kind.</summary>
public sealed class LoseZoneSystem : GameSystem, IIniting
{
    public void OnInit()
    {
        foreach (var zone in Scene.FindAll<LoseZoneComponent>())
            zone.OnPlayerEnter += gameEvents.FailRun;
    }
}
