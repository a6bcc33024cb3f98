using System.Numerics;
using Foamride.Engine.Physics;

namespace Foamride.Engine.Tests.Physics;

/// <summary>A host with a real physics world and helpers that build small worlds in code, one fixed step per frame.</summary>
internal sealed class PhysicsFixture
{
    public const float Step = TestHost.OnePhysicsStep;

    /// <param name="options">The host's options; a test host's by default (failing callbacks and bad values throw).</param>
    public PhysicsFixture(HostOptions? options = null)
    {
        Host = TestHost.Create(options ?? TestHost.Options(), () => new SceneContent("physics", []));
        Host.LoadSceneNow(0);
        World = (PhysicsWorld)Host.Physics;
    }

    public Host Host { get; }
    public PhysicsWorld World { get; }
    public Engine.Scene Scene => Host.Scene;

    /// <summary>A static ground whose top face is at y = 0.</summary>
    public SceneObject Ground(float size = 60f, PhysicsMaterial? material = null)
    {
        var ground = StaticBox("ground", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));
        ground.GetComponent<BoxCollider>()!.Material = material;
        return ground;
    }

    public SceneObject StaticBox(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, Quaternion? rotation = null)
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        if (rotation is { } r) obj.Transform.Rotation = r;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    public PhysicsBody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f, bool gravity = true, bool kinematic = false)
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        var body = obj.AddComponent<PhysicsBody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        body.IsKinematic = kinematic;
        return body;
    }

    public T Add<T>(SceneObject obj) where T : Component, new() => obj.AddComponent<T>();

    public void Run(int steps)
    {
        for (var i = 0; i < steps; i++) Host.Frame(Step);
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Step));
}

/// <summary>Writes every trigger and contact report its object receives, as "enter other", "begin other" and so on.</summary>
internal sealed class Reports : Component, ITriggerCallback, IContactCallback
{
    public List<string> Log { get; } = new();
    public List<Contact> Begins { get; } = new();

    public void OnTriggerEnter(SceneObject other) => Log.Add($"enter {other.Name}");
    public void OnTriggerExit(SceneObject other) => Log.Add($"exit {other.Name}");

    public void OnContactBegin(in Contact contact)
    {
        Log.Add($"begin {contact.Other.Name}");
        Begins.Add(contact);
    }

    public void OnContactEnd(in Contact contact) => Log.Add($"end {contact.Other.Name}");
}

/// <summary>Game code that moves its object each physics step, the way the riding code moves a chair; it stops when it touches the object named <see cref="StopAt"/>, as a crash does.</summary>
internal sealed class Driver : Component, IFixedStepCallback, IContactCallback
{
    public Vector3 Velocity { get; set; }
    public bool Driving { get; set; } = true;
    public string? StopAt { get; set; }

    public void OnFixedStep()
    {
        if (Driving) Transform.Position += Velocity * Time.FixedDeltaTime;
    }

    public void OnContactBegin(in Contact contact)
    {
        if (contact.Other.Name == StopAt) Driving = false;
    }

    public void OnContactEnd(in Contact contact) { }
}
