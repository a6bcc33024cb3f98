namespace Foamride.Game;

/// <summary>The place line both result screens show.</summary>
internal static class PlaceText
{
    public static string Format(int place) => string.Format(CultureInfo.InvariantCulture, "YOU ARE {0}", place);
}
