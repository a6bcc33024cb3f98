using Foamride.Engine;

namespace Foamride.Desktop.Window;

/// <summary>
/// Holds the game still (time scale 0) while the quit question is open and gives back the time scale it
/// found when the question closes, so a slow motion or a covered game is not lost by asking.
/// </summary>
internal sealed class QuitPause
{
    private float? heldScale;

    public bool Holding => heldScale is not null;

    public void Update(GameTime time, bool asking)
    {
        if (asking && heldScale is null)
        {
            heldScale = time.TimeScale;
            time.TimeScale = 0f;
        }
        else if (!asking && heldScale is { } scale)
        {
            // Something else may have changed the scale meanwhile (the game was covered and shown again):
            // only a scale still at the pause's 0 is ours to give back.
            if (time.TimeScale == 0f) time.TimeScale = scale;
            heldScale = null;
        }
    }
}
