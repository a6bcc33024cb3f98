using System.Globalization;
using Foamride.Engine;

namespace Foamride.Desktop.Tests.Window;

/// <summary>
/// The child-process side of the window tests: <c>dotnet exec Foamride.Desktop.Tests.dll SCENE [--frames N]
/// [--screenshot FILE] [--width W] [--height H]</c> runs one probe scene through the real desktop layer.
/// </summary>
public static class ProbeProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: SCENE [--frames N] [--screenshot FILE] [--width W] [--height H]");
            return 64;
        }
        var options = new WindowOptions(Mute: true);
        for (var i = 1; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : "";
            options = args[i] switch
            {
                "--frames" => options with { Frames = long.Parse(value, CultureInfo.InvariantCulture) },
                "--screenshot" => options with { ScreenshotPath = value },
                "--width" => options with { Width = int.Parse(value, CultureInfo.InvariantCulture) },
                "--height" => options with { Height = int.Parse(value, CultureInfo.InvariantCulture) },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
            i++;
        }
        // No display check here: DesktopRunner.Run must make it itself (a test runs this without a display).
        var host = new Host(new HostOptions { Seed = 3 }) { Scenes = new ProbeScenes(args[0]) };
        host.LoadSceneNow(0);
        return DesktopRunner.Run(host, options);
    }
}
