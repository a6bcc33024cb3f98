using Foamride.Engine;

namespace Foamride.Desktop.Window;

/// <summary>
/// Holds the game still (time scale 0) while the pause menu is open and gives back the time scale it found
/// when the menu closes, so a slow motion or a covered game is not lost by pausing. Called every frame
/// before the host's: a scale the game sets while the menu is open (a slow motion ending, the game shown
/// again) becomes the one to give back, and the game is held at 0 again.
/// </summary>
internal sealed class MenuPause
{
    private float? heldScale;

    public bool Holding => heldScale is not null;

    public void Update(GameTime time, bool open)
    {
        if (open)
        {
            if (heldScale is null || time.TimeScale != 0f) heldScale = time.TimeScale;
            time.TimeScale = 0f;
        }
        else if (heldScale is { } scale)
        {
            // A scale set since the last frame (not 0) is the game's own, newer than the one held: it stays.
            if (time.TimeScale == 0f) time.TimeScale = scale;
            heldScale = null;
        }
    }
}
