namespace Foamride.Desktop; internal static class DesktopAssembly { }
