using Foamride.Engine;

namespace Foamride.Desktop.Bench;

internal static class BareLoop
{
    public static int Run(Host host, long frames, int width, int height) => 0;
}
