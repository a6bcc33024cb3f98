using Foamride.Engine.Render;

namespace Foamride.Game;

/// <summary>
/// Puts a shop item's look on a chair or a rider. The look is a small tree of parts: a part named like one of
/// the model's takes that part's place in the tree and gives it its colour; a part of another name is an
/// extra (a flag, a crown) put on under the model's part its parent is named like. Only what is drawn
/// changes: bodies, colliders and tuning stay the model's.
/// </summary>
public static class LookDresser
{
    /// <summary>Dresses <paramref name="model"/> in <paramref name="look"/>; the result takes the look off again.</summary>
    public static WornLook Dress(Scene scene, SceneObject model, SceneObject look)
    {
        var worn = new WornLook();
        foreach (var part in look.Transform.Children) DressPart(scene, model, part.SceneObject, worn);
        return worn;
    }

    private static void DressPart(Scene scene, SceneObject model, SceneObject part, WornLook worn)
    {
        if (Find(model, part.Name) is { } match)
        {
            if (part.GetComponent<MeshRenderer>() is { } colour && match.GetComponent<MeshRenderer>() is { } renderer)
            {
                worn.Colours.Add((renderer, renderer.MainColor));
                renderer.MainColor = colour.MainColor;
            }
            foreach (var child in part.Transform.Children) DressPart(scene, match, child.SceneObject, worn);
            return;
        }
        // An extra: a copy of the look's part, in its own local pose, under the model's part.
        worn.Extras.Add(scene.Instantiate(part, model.Transform));
    }

    /// <summary>The model's part of that name: the model itself, or the first in its tree, nearest first.</summary>
    private static SceneObject? Find(SceneObject model, string name)
    {
        if (model.Name == name) return model;
        var queue = new Queue<Transform>(model.Transform.Children);
        while (queue.Count > 0)
        {
            var next = queue.Dequeue();
            if (next.SceneObject.Name == name) return next.SceneObject;
            foreach (var child in next.Children) queue.Enqueue(child);
        }
        return null;
    }
}

/// <summary>A look as worn: the colours it replaced and the extras it put on, to take it off again.</summary>
public sealed class WornLook
{
    internal List<(MeshRenderer Renderer, Color Was)> Colours { get; } = new();
    internal List<SceneObject> Extras { get; } = new();

    public void TakeOff(Scene scene)
    {
        for (var i = Colours.Count - 1; i >= 0; i--)
            if (Colours[i].Renderer != null) Colours[i].Renderer.MainColor = Colours[i].Was;
        foreach (var extra in Extras)
            if (extra != null) scene.Destroy(extra);
        Colours.Clear();
        Extras.Clear();
    }
}
