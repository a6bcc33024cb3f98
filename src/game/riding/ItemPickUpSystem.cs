namespace Foamride.Game;

/// <summary>Spins the collectables on the course and, when one is collected, shows the pick-up effect above the player and removes it.</summary>
public class ItemPickUpSystem : GameSystem, IIniting, IUpdating
{
    /// <summary>Spin of the collectables, hundreds of degrees per second.</summary>
    private float _rotateSpeed = 0.9f;

    private Transform _player = null!;
    protected List<HandpickedItem> _handpickedItems = new();

    public void OnInit()
    {
        var player = Scene.FindFirst<Player>() ?? throw new InvalidOperationException($"{this} needs a {nameof(Player)} in the scene.");
        _player = player.Transform;
        _handpickedItems = Scene.FindAll<HandpickedItem>();
        Init();
        foreach (var item in _handpickedItems)
        {
            item.OnPickedUp += FinishPickUp;
            // A whole number of degrees so the items do not spin in step.
            item.Transform.Rotate(Vector3.UnitY, Host.Random.Range(0, 360), Space.World);
        }
        gameEvents.OnPlayerRespawned += respawned => _player = respawned.Transform;
    }

    public void OnUpdate()
    {
        var degrees = _rotateSpeed * 100f * Time.DeltaTime;
        foreach (var item in _handpickedItems) item.Transform.Rotate(Vector3.UnitY, degrees, Space.World);
    }

    /// <summary>Called after the item list is built and before this system subscribes to the items.</summary>
    protected virtual void Init()
    {
    }

    /// <summary>The effect goes above the player's chair, not the item; the item stops spinning now and is destroyed at the end of the frame.</summary>
    private void FinishPickUp(HandpickedItem handpickedItem)
    {
        gameEvents.OnEffectCreated?.Invoke(EffectType.ExtinguisherPickUp, _player.Position + Vector3.UnitY);
        _handpickedItems.Remove(handpickedItem);
        Scene.Destroy(handpickedItem.SceneObject);
    }
}
