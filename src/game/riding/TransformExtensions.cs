namespace Foamride.Game;

/// <summary>Direction and hierarchy helpers the riding and track code share.</summary>
public static class TransformExtensions
{
    /// <summary><paramref name="direction"/> rotated by <paramref name="angle"/> degrees about <paramref name="axis"/>.</summary>
    public static Vector3 Rotate(Vector3 direction, float angle, Vector3 axis) =>
        Vector3.Transform(direction, Mathx.AngleAxis(angle, axis));

    /// <summary>The <typeparamref name="T"/> of <paramref name="parent"/> and of every object below it, depth first, parent before children.</summary>
    public static T[] FindObjectsOfTypeInChildren<T>(Transform parent) where T : class
    {
        var found = new List<T>();
        Collect(parent, found);
        return found.ToArray();
    }

    private static void Collect<T>(Transform node, List<T> found) where T : class
    {
        if (node.SceneObject.GetComponent<T>() is { } own) found.Add(own);
        foreach (var child in node.Children) Collect(child, found);
    }
}
