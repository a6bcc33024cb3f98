namespace Foamride.Game;

/// <summary>A loss reason in the player's words, as the loss screen shows it and the autoplay log names it.</summary>
public static class LossReasonText
{
    public static string Of(LossReason reason) => reason switch
    {
        LossReason.OutOfFuel => "OUT OF FUEL",
        LossReason.Crashed => "YOU CRASHED",
        LossReason.FellOffCourse => "YOU FELL OFF THE COURSE",
        _ => "TRY AGAIN",
    };

    /// <summary>The reason in a log line: "out of fuel", "crashed", "fell off the course".</summary>
    public static string Logged(LossReason reason) => reason switch
    {
        LossReason.OutOfFuel => "out of fuel",
        LossReason.Crashed => "crashed",
        LossReason.FellOffCourse => "fell off the course",
        _ => "lost",
    };
}
