using System.Reflection;
using Foamride.Engine;
using Tarvel;

namespace Foamride.Bench;

/// <summary>Builders the game benchmarks share for scenes made in code.</summary>
internal static class BenchScene
{
    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    /// <summary>Puts <paramref name="system"/> on an object of its own under a state's object, as the scene file lays systems out.</summary>
    public static void AddSystem(SceneObject state, GameSystem system)
    {
        var child = new SceneObject(system.GetType().Name);
        child.AddComponent(system);
        child.Transform.SetParent(state.Transform);
    }

    /// <summary>Sets an authored field by its code name, as the scene reader does.</summary>
    public static T Set<T>(T target, string field, object value) where T : class
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var info = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (info is null) continue;
            info.SetValue(target, value);
            return target;
        }
        throw new MissingFieldException(target.GetType().Name, field);
    }
}
