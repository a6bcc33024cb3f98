/*
 * Builds bare level objects in memory, which RaceScene.FlowSystems hands to the level loader when
 * a test supplies no factory of its own. Course makes the root, then hangs the lights, finish and
 * effects under it as independent branches, so a test can drop one without touching the others.
 */
using Foamride.Engine.Fx;
using Foamride.Game;

namespace Foamride.Game.Tests.Support;

/// <summary>Small level templates built in code: traffic lights at the start, a finish trigger at z = 20 with its effects.</summary>
public static class LevelTemplates
{
    /// <summary>
    /// Measured from the level's own origin: RaceRun.PlaceChairOnFinish adds it to the current
    /// level's position, so chair and trigger move together.
    /// </summary>
    public const float FinishZ = 20f;

    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Amber = new(1f, 0.6f, 0f);
    public static readonly Color Unlit = new(0.2f, 0.2f, 0.2f);
    /// <summary>
    /// Off and Go are not painted here; FlowSystems passes them to GameStartingSystem, and both
    /// differ from Unlit, so a switched lamp can be told from an untouched one.
    /// </summary>
    public static readonly Color Off = new(0.1f, 0.1f, 0.1f);
    public static readonly Color Go = new(0f, 1f, 0.2f);

    /// <summary>Level <paramref name="number"/>, named "Level n"; each part can be left out.</summary>
    public static SceneObject Course(int number, bool lights = true, bool finish = true, bool effects = true, int litLamps = 2)
    {
        var level = new SceneObject($"Level {number}");
        // Level 3 stands at z = 0.003, which puts its finish at 20.003.
        level.Transform.Position = new Vector3(0f, 0f, number * 0.001f); // each template has its own pose
        if (lights) Lights(level, litLamps);
        if (finish)
        {
            var line = Child(level, "Finish");
            line.Transform.LocalPosition = new Vector3(0f, 1f, FinishZ);
            var box = line.AddComponent<BoxCollider>();
            box.Size = new Vector3(20f, 4f, 1f);
            box.IsTrigger = true;
            line.AddComponent<FinishTriggerComponent>();
        }
        if (effects)
        {
            var holder = Child(level, "FinishEffects");
            var bursts = new[] { Child(holder, "Left").AddComponent<ParticleSystem>(), Child(holder, "Right").AddComponent<ParticleSystem>() };
            holder.AddComponent<FinishEffectsComponent>().With("_effects", bursts);
        }
        return level;
    }

    private static void Lights(SceneObject level, int litLamps)
    {
        var lights = Child(level, "TrafficLights");
        var lit = new MeshRenderer[litLamps];
        for (var i = 0; i < litLamps; i++)
        {
            lit[i] = Child(lights, $"Lamp {i}").AddComponent<MeshRenderer>();
            // Even indexes are red and odd ones amber, so the default two lamps give one of each;
            // zero leaves only the green lamp.
            lit[i].MainColor = i % 2 == 0 ? Red : Amber;
        }
        var green = Child(lights, "Green").AddComponent<MeshRenderer>();
        green.MainColor = Unlit;
        lights.AddComponent<TrafficLightsComponent>().With("_disableLights", lit).With("_greenLight", green);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }
}
