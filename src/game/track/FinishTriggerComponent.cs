namespace Foamride.Game;

/// <summary>
/// The finish line's trigger volume. The player's chair crossing it ends the race, once per run; an enemy
/// chair crossing it has finished its own race (its place is fixed) while the race goes on for the player.
/// </summary>
public sealed class FinishTriggerComponent : Component, ITriggerCallback, IStartCallback
{
    private bool _used;

    /// <summary>Enemies already reported: a chair's several colliders, or a chair that backs over the line, cross once.</summary>
    private readonly HashSet<Enemy> _finishedEnemies = new();

    /// <summary>Raised once, with the player's chair, when it crosses.</summary>
    public event Action<Chair>? OnFinishTrigger;

    /// <summary>Raised once for each enemy chair that crosses.</summary>
    public event Action<Enemy>? OnEnemyFinished;

    /// <summary>Room for every enemy chair of the level, made before the race: a crossing allocates nothing.</summary>
    public void OnStart() => _finishedEnemies.EnsureCapacity(Scene.FindAll<Enemy>().Count);

    public void OnTriggerEnter(SceneObject other)
    {
        // Pick-ups, debris and the like leave the line armed.
        switch (other.GetComponent<Chair>())
        {
            case Player player when !_used:
                OnFinishTrigger?.Invoke(player);
                _used = true;
                break;
            case Enemy enemy when _finishedEnemies.Add(enemy):
                OnEnemyFinished?.Invoke(enemy);
                break;
        }
    }

    public void OnTriggerExit(SceneObject other)
    {
    }
}
