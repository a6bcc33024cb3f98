using System.Collections;
using System.Reflection;
using Foamride.Engine.Fx;

namespace Foamride.Engine.Data;

// Checks that need the whole file bound (a referenced component's own fields may be set after the
// reference): they run at the end of pass two.
internal sealed partial class DataFileReader
{
    private readonly List<(object? Value, string JsonPath)> pendingOneShotChecks = new();

    private void QueueChecks(FieldInfo field, object? value, string jsonPath)
    {
        if (field.IsDefined(typeof(OneShotAttribute), inherit: false)) pendingOneShotChecks.Add((value, jsonPath));
    }

    private void RunChecks()
    {
        foreach (var (value, jsonPath) in pendingOneShotChecks)
        {
            if (value is ParticleSystem single) CheckOneShot(single, jsonPath);
            else if (value is IEnumerable many)
            {
                var i = 0;
                foreach (var item in many)
                {
                    if (item is ParticleSystem system) CheckOneShot(system, JsonText.Index(jsonPath, i));
                    i++;
                }
            }
        }
        pendingOneShotChecks.Clear();
    }

    private void CheckOneShot(ParticleSystem system, string jsonPath)
    {
        if (FirstLooping(system.SceneObject) is not { } looping) return;
        throw new SceneDataException(File, jsonPath, "a particle effect that ends by itself (no looping system)",
            $"a looping ParticleSystem on {JsonText.Quote(looping.SceneObject.Name)}");
    }

    /// <summary>The system itself, then those on active objects below it: the ones that play with it.</summary>
    private static ParticleSystem? FirstLooping(SceneObject obj)
    {
        foreach (var component in obj.Components)
            if (component is ParticleSystem { Looping: true } looping) return looping;
        foreach (var child in obj.Transform.Children)
            if (child.SceneObject.ActiveSelf && FirstLooping(child.SceneObject) is { } found) return found;
        return null;
    }
}
