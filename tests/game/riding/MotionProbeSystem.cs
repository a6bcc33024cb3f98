namespace Foamride.Game.Tests.Riding;

/// <summary>A chair mover of the motion model's own: moves its chair each physics step toward a target the test sets.</summary>
public sealed class MotionProbeSystem : ChairMovementSystem, IIniting, IFixedUpdating
{
    public Chair Chair = null!;
    public float TargetX;
    public float ZOffcet;

    /// <summary>Off: the chair is registered but not moved.</summary>
    public bool Moving = true;

    public void OnInit() => Register();

    public void OnFixedUpdate()
    {
        if (Moving) Move(Chair, TargetX, ZOffcet, Time.FixedDeltaTime);
    }

    public void Register() => AddControlledChairs([Chair]);

    public void MoveOnce(Chair chair) => Move(chair, TargetX, ZOffcet, Time.FixedDeltaTime);
}
