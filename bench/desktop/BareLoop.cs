using Foamride.Engine;

namespace Foamride.Desktop.Bench;

internal static class BareLoop
{
    public static int Run(SceneContent content, long frames, int width, int height) => 0;
}
