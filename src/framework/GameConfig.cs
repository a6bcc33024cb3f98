using Foamride.Engine;

namespace Tarvel;

/// <summary>The game's configuration asset, offered to every system's <c>gameConfig</c> field. It carries no values.</summary>
public sealed class GameConfig : Asset;
