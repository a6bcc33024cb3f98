namespace Foamride.Game; internal static class GameAssembly { }
