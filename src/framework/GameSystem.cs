using Foamride.Engine;
using Foamride.Game;

namespace Tarvel;

/// <summary>
/// Base of every game system. The shared records arrive in these fields by injection, before the first
/// <see cref="IIniting.OnInit"/> of any system; a system never sets them itself.
/// </summary>
public abstract class GameSystem : Component
{
    protected PlayerData playerData = null!;
    protected GameConfig gameConfig = null!;
    protected GameData gameData = null!;
    protected GameInput gameInput = null!;
    protected GameEvents gameEvents = null!;
}
