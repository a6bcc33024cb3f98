/*
 * Shared set-up for the UI tests: a host with a chosen window size and a scripted pointer, quick
 * ways to build rectangles and buttons, and a one-frame step.
 */
using System.Numerics;
using Foamride.Engine.UI;

namespace Foamride.Engine.Tests.UI;

internal static class UiFixture
{
    public static (Host Host, TestPointer Pointer) CreateHost(int width = 540, int height = 960)
    {
        var host = TestHost.Create();
        host.Display.Width = width;
        host.Display.Height = height;
        var pointer = new TestPointer();
        host.Input.Source = pointer;
        return (host, pointer);
    }

    /// <summary>An object with a point-anchored rectangle at the canvas centre plus <paramref name="offset"/>.</summary>
    public static SceneObject Rect(string name, Vector2 size, Vector2 offset = default, Transform? parent = null)
    {
        // The object is not added to a scene here; callers add its root themselves.
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<UiRect>();
        rect.Size = size;
        rect.Offset = offset;
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    public static UiButton Button(Host host, string name, Vector2 size, Vector2 offset = default)
    {
        var obj = Rect(name, size, offset);
        var button = obj.AddComponent<UiButton>();
        // Added as a root, so buttons created later come later in draw order.
        host.Scene.Add(obj);
        return button;
    }

    public static void Step(this Host host, TestPointer pointer, bool held, Vector2 position)
    {
        // The pointer is set before the frame runs, so that this frame already sees the new state.
        pointer.Held = held;
        pointer.Position = position;
        host.Frame(TestHost.Frame);
    }
}
