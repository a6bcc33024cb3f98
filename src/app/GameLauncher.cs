using Foamride.Engine;

namespace Foamride.App;

/// <summary>Builds the host for one run from the options and runs it headless or in the window.</summary>
public static class GameLauncher
{
    public static int Run(LaunchOptions options)
    {
        var host = new Host(new HostOptions { Seed = options.Seed });
        HeadlessRunner.Run(host, options.Frames);
        return 0;
    }
}
