using Foamride.Desktop;
using Foamride.Desktop.Bench;
using Foamride.Engine;

// Sandbox scenes for the desktop layer and the frame-rate bench:
//   --scene handedness|models|course   which scene to show (default models)
//   --frames N --screenshot FILE         save the last of N frames
//   --bench                              unthrottled, prints frames per second
//   --bare                               the course drawn by a plain raylib loop, for comparison
//   --list                               print the scenes' names and exit
var scene = "models";
long? frames = null;
string? shot = null;
bool bench = false, bare = false;
int width = 540, height = 960;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--scene": scene = args[++i]; break;
        case "--frames": frames = long.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--screenshot": shot = args[++i]; break;
        case "--bench": bench = true; break;
        case "--bare": bare = true; break;
        case "--list": Console.WriteLine(string.Join('\n', Scenes.Names)); return 0;
        case "--width": width = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--height": height = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
if (!DesktopRunner.CanOpenWindow(out var reason))
{
    Console.Error.WriteLine($"no window: {reason}");
    return 2;
}
var host = new Host(new HostOptions { Seed = 7 }) { Scenes = new EmptyScene(scene) };
host.LoadSceneNow(0);
Scenes.Build(scene, host);
if (bare) return BareLoop.Run(host, frames ?? 600, width, height);
return DesktopRunner.Run(host, new WindowOptions(width, height, ScreenshotPath: shot, Frames: frames, Bench: bench));

internal sealed class EmptyScene(string name) : ISceneSource
{
    public int Count => 1;
    public SceneContent Load(int buildIndex) => new(name, []);
}
