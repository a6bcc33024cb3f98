namespace Foamride.Game.Tests.Support;

/// <summary>Small physical objects built in code for course tests.</summary>
internal static class Bodies
{
    /// <summary>A static box: the ground or a wall.</summary>
    public static SceneObject StaticBox(string name, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent(new BoxCollider { Size = size });
        return obj;
    }

    /// <summary>A box with a body of its own, under <paramref name="parent"/> when given.</summary>
    public static PhysicsBody Box(string name, Vector3 position, Vector3 size, float mass = 1f, bool kinematic = false, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent);
        obj.Transform.Position = position;
        obj.AddComponent(new BoxCollider { Size = size });
        var body = new PhysicsBody { Mass = mass, IsKinematic = kinematic, AngularDamping = 0f };
        obj.AddComponent(body);
        return body;
    }

    /// <summary>
    /// A chair of class <typeparamref name="T"/> gliding along +Z at <paramref name="speed"/> without gravity,
    /// clear of the ground: it meets only what stands in its way.
    /// </summary>
    public static T GlidingChair<T>(Vector3 position, float speed) where T : Chair, new()
    {
        var body = Box(typeof(T).Name, position, new Vector3(0.6f, 0.6f, 0.6f), mass: 20f);
        body.UseGravity = false;
        var chair = body.SceneObject.AddComponent<T>();
        body.SceneObject.AddComponent(new StartVelocity { Velocity = new Vector3(0, 0, speed) });
        return chair;
    }

    /// <summary>Gives its body a velocity at start (a body outside the world takes none before).</summary>
    public sealed class StartVelocity : Component, IStartCallback
    {
        public Vector3 Velocity;

        public void OnStart() => GetComponent<PhysicsBody>()!.Velocity = Velocity;
    }
}
