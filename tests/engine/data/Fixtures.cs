using Foamride.Engine.Data;

namespace Foamride.Engine.Tests.Data;

/// <summary>The fixture folder copied beside the tests, read as an assets root.</summary>
internal static class Fixtures
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "data", "fixtures");

    public static AssetLibrary Library() => new(Root, new TypeRegistry(typeof(Fixtures).Assembly));
}
