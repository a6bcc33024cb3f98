using Foamride.Engine.Render;

namespace Foamride.Game;

/// <summary>
/// Turns the pointer into the frame's input: while the primary button is held the chair accelerates, and
/// the world x of the steering surface under the pointer becomes the lateral target.
/// </summary>
public sealed class UserInputSystem : GameSystem, IIniting, IUpdating
{
    /// <summary>Only the steering surface (layer 6) takes the pointer's ray.</summary>
    private const int SteeringLayerMask = 1 << 6;

    /// <summary>World units the pointer's ray reaches.</summary>
    private const float SteeringRayLength = 50f;

    private Camera _camera = null!;

    public void OnInit() => _camera = Scene.FindFirst<Camera>()!;

    public void OnUpdate()
    {
        if (IsHeld(MouseButton.Left)) GetUserInput();
        gameInput.Accelerate = IsHeld(MouseButton.Left);
    }

    /// <summary>The target keeps its last value when the pointer is over no steering surface.</summary>
    private void GetUserInput()
    {
        if (_camera == null) throw new InvalidOperationException($"{this} needs a camera in the scene to steer by the pointer.");
        var ray = _camera.ScreenPointToRay(Host.Input.Position);
        if (Host.Physics.RayCast(ray.Origin, ray.Direction, SteeringRayLength, out var hit, SteeringLayerMask))
            gameInput.TargetPositionX = hit.Point.X;
    }

    /// <summary>
    /// The host reports the primary button (or first touch) only; the other buttons never read as held. A hold
    /// that began on a button or a panel of the UI is the UI's, not the chair's.
    /// </summary>
    private bool IsHeld(int button) => button == MouseButton.Left && Host.Input.Held && !Host.Input.OnUi;
}
