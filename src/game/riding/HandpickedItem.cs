namespace Foamride.Game;

/// <summary>A collectable on the course: its trigger volume reports the player's chair driving through it, once.</summary>
public class HandpickedItem : Component, ITriggerCallback
{
    // Collected items are destroyed only at the end of the frame, and a frame may run several physics
    // steps: a second entry before then must not collect the item again.
    private bool _isUsed;

    /// <summary>Raised with the item itself when the player's chair collects it.</summary>
    public event Action<HandpickedItem>? OnPickedUp;

    public void OnTriggerEnter(SceneObject other)
    {
        if (_isUsed || other.GetComponent<Player>() is null || OnPickedUp is null) return;
        OnPickedUp.Invoke(this);
        _isUsed = true;
    }

    public void OnTriggerExit(SceneObject other)
    {
    }
}
