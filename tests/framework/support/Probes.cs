using Foamride.Engine;
using Tarvel;

namespace Foamride.Framework.Tests;

/// <summary>A system that writes every lifecycle call it gets into a journal, with a hook per call.</summary>
public abstract class ProbeSystem : GameSystem, IIniting, IUpdating, IFixedUpdating, IDisposing
{
    public Journal Journal = new();
    public Action? OnInitDo;
    public Action? OnUpdateDo;
    public Action? OnDisposeDo;

    public string Tag => GetType().Name;
    public GameData GameDataField => gameData;
    public GameInput GameInputField => gameInput;
    public PlayerData PlayerDataField => playerData;
    public GameConfig GameConfigField => gameConfig;
    public Foamride.Game.GameEvents GameEventsField => gameEvents;

    public void OnInit()
    {
        Journal.Add($"init {Tag}");
        OnInitDo?.Invoke();
    }

    public void OnUpdate()
    {
        Journal.Add($"update {Tag}");
        OnUpdateDo?.Invoke();
    }

    public void OnFixedUpdate() => Journal.Add($"fixed {Tag}");

    public void OnDispose()
    {
        Journal.Add($"dispose {Tag}");
        OnDisposeDo?.Invoke();
    }
}

// One system per concrete type is a hard rule of the state installer, so each probe is its own class.
public sealed class LoadProbe : ProbeSystem;
public sealed class GameProbe : ProbeSystem;
public sealed class VictoryProbe : ProbeSystem;
public sealed class LoseProbe : ProbeSystem;
public sealed class SharedProbe : ProbeSystem;
public sealed class ExtraProbe : ProbeSystem;

/// <summary>A system with no role: registered and injected, never called.</summary>
public sealed class SilentSystem : GameSystem
{
    public GameData GameDataField => gameData;
}

/// <summary>Writes "start {order}" when it starts: shows where start steps of each execution order fall.</summary>
public class StartWitness : Component, IStartCallback
{
    public Journal Journal = new();
    public void OnStart() => Journal.Add($"start {ExecutionOrder}");
}

[ExecutionOrder(10)] public sealed class StartWitness10 : StartWitness;
[ExecutionOrder(100)] public sealed class StartWitness100 : StartWitness;
