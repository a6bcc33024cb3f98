namespace Tarvel; internal static class FrameworkAssembly { }
