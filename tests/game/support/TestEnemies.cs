namespace Foamride.Game.Tests.Support;

/// <summary>Enemy chairs and what they meet, built in code: plain tuning, a dynamic body, blocks on a layer.</summary>
public static class TestEnemies
{
    /// <summary>
    /// An enemy chair whose origin sits at <paramref name="position"/>: a wheel base, linear curves, and a
    /// dynamic body on a box from 0.1 below the origin to 0.5 above it, so that the probes from the origin
    /// start inside the chair and see what is around it.
    /// </summary>
    public static Enemy Enemy(Vector3 position, string name = "Enemy", float sideSpeed = 5f)
    {
        var root = new SceneObject(name);
        root.Transform.LocalPosition = position;
        var wheelBase = GameSceneBuilder.Child(root, "WheelBase");
        var props = TestChairs.PlainMotion(wheelBase.Transform);
        var enemy = new Enemy().With("_sideSpeed", sideSpeed).With("_chairMotionProperties", props);
        root.AddComponent(enemy);
        root.AddComponent(new PhysicsBody { Mass = 20f, UseGravity = false });
        root.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 0.6f), Center = new Vector3(0f, 0.2f, 0f) });
        return enemy;
    }

    /// <summary>A static box on <paramref name="layer"/>, carrying <paramref name="component"/> if one is given.</summary>
    public static SceneObject Block(Vector3 position, Vector3 size, int layer, Component? component = null, string name = "Block")
    {
        var block = new SceneObject(name) { Layer = layer };
        block.Transform.LocalPosition = position;
        block.AddComponent(new BoxCollider { Size = size });
        if (component is not null) block.AddComponent(component);
        return block;
    }
}
