using System.Numerics;
using BenchmarkDotNet.Attributes;
using Foamride.Engine;
using Foamride.Engine.Fx;
using Foamride.Engine.UI;

namespace Foamride.Bench.Engine;

/// <summary>
/// One frame of the particle simulation with about 2,000 live particles (a looping cone emitter with gravity
/// and drag at steady state), and one UI pass over 60 widgets three levels deep (layout, hit test, button
/// feed). Allocated bytes per operation should be 0 for both.
/// </summary>
[MemoryDiagnoser]
public class ParticleAndUiBenchmark
{
    private Host host = null!;
    private ParticleSimulation particles = null!;
    private UiService ui = null!;
    private ParticleSystem system = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { Seed = 7 });
        var emitter = host.Scene.CreateObject("jet");
        system = emitter.AddComponent<ParticleSystem>();
        system.MaxParticles = 2000;
        system.Looping = true;
        system.EmissionRate = 2000;
        system.StartLifetime = 1f;
        system.GravityModifier = 0.3f;
        system.Drag = 0.5f;
        system.Play();
        particles = ParticleSimulation.Of(host);

        for (var s = 0; s < 4; s++)
        {
            var screen = host.Scene.CreateObject($"screen {s}");
            screen.AddComponent<UiRect>().Size = new Vector2(540, 960);
            screen.AddComponent<UiImage>();
            for (var p = 0; p < 4; p++)
            {
                var panel = host.Scene.CreateObject($"panel {p}", screen.Transform);
                panel.AddComponent<UiRect>().Offset = new Vector2(0, p * 120 - 240);
                panel.AddComponent<UiImage>();
                for (var w = 0; w < 2; w++)
                {
                    var widget = host.Scene.CreateObject($"widget {w}", panel.Transform);
                    widget.AddComponent<UiRect>().Size = new Vector2(80, 40);
                    if (w == 0) widget.AddComponent<UiButton>();
                    else widget.AddComponent<UiText>().Text = "LEVEL 3";
                }
            }
        }
        ui = UiService.Of(host);
        for (var i = 0; i < 120; i++) host.Frame(1f / 60f); // two seconds: the emitter is at steady state
    }

    [Benchmark(Description = "particles: one frame, ~2,000 live")]
    public int ParticleFrame()
    {
        particles.Advance(host.Time);
        return system.ParticleCount;
    }

    [Benchmark(Description = "UI pass: 60 widgets")]
    public void UiPass() => ui.Advance(host.Time);
}
