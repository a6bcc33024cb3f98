namespace Foamride.Game;

/// <summary>The loading and start screen; it holds nothing of its own.</summary>
public sealed class LoadUIScreen : UIScreen
{
}
