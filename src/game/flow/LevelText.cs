namespace Foamride.Game;

/// <summary>A level as the reports name it: its plain decimal digits.</summary>
internal static class LevelText
{
    public static string Of(int level) => string.Format(CultureInfo.InvariantCulture, "{0}", level);
}
