using System.Numerics;
using Foamride.Engine;
using Foamride.Engine.Render;
using static Foamride.Desktop.Bench.Kit;

namespace Foamride.Desktop.Bench;

internal static class Scenes
{
    public static SceneContent Handedness()
    {
        var root = Group("World");
        AddLights(root);
        AddCamera(root, new Vector3(0, 2, -8), new Vector3(10, 0, 0));
        Part(root, "Ground", Primitive.Box, new Vector3(0, -0.5f, 10), new Vector3(20, 1, 40), Hex(0x4a8f3c));
        Part(root, "Red+X", Primitive.Box, new Vector3(2.5f, 0.5f, 0), Vector3.One, Hex(0xe02020), shadow: true);
        Part(root, "Blue-X", Primitive.Sphere, new Vector3(-2.5f, 0.5f, 0), Vector3.One, Hex(0x2050e0), shadow: true);
        Part(root, "Cyl", Primitive.Cylinder, new Vector3(0, 0.5f, 2), Vector3.One, Hex(0xe0c020));
        Part(root, "Cone", Primitive.Cone, new Vector3(-1.2f, 0.5f, 4), Vector3.One, Hex(0xff8020));
        Part(root, "Capsule", Primitive.Capsule, new Vector3(1.2f, 1f, 4), Vector3.One, Hex(0x20c0a0));
        return new SceneContent("handedness", [root]);
    }

    public static SceneContent Models() => Handedness();

    public static SceneContent Course() => Handedness();
}
