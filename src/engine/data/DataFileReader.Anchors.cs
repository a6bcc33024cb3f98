using System.Numerics;
using System.Text.Json;

namespace Foamride.Engine.Data;

// Poses measured from another object: "transform": {"relativeTo": "Level 7/Stretch 1/Bend 1/Exit",
// "position": [...], "rotation": [...]} puts the object where that object of the file stands (its world
// position and rotation, not its scale), moved by the object's own position and rotation as if it were its
// child. A course can then chain its stretches: each one starts where the bend before it leaves off.
internal sealed partial class DataFileReader
{
    private readonly Dictionary<SceneObject, int> readOrder = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Transform Transform, JsonElement Anchor, string JsonPath)> pendingAnchors = new();

    private void QueueAnchor(Transform transform, JsonElement anchor, string jsonPath) => pendingAnchors.Add((transform, anchor, jsonPath));

    /// <summary>
    /// Poses every object measured from another, in the order the file reads them: an anchor must come earlier
    /// in the file, so its own pose, measured or not, is final by the time it is used.
    /// </summary>
    private void PoseFromAnchors()
    {
        foreach (var (transform, anchorPath, jsonPath) in pendingAnchors)
        {
            var anchor = FindInFile(anchorPath, jsonPath);
            var self = transform.SceneObject;
            // Objects are read parent first, so one read earlier is never inside this one.
            if (readOrder[anchor] >= readOrder[self])
                throw Fail(jsonPath, "the path of an object read before this one and not inside it", anchorPath);
            var at = anchor.Transform;
            transform.SetPositionAndRotation(at.Position + Vector3.Transform(transform.LocalPosition, at.Rotation), at.Rotation * transform.LocalRotation);
        }
        pendingAnchors.Clear();
    }
}
