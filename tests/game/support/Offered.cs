namespace Foamride.Game.Tests.Support;

/// <summary>The records a run has offered to injection, as its systems received them.</summary>
public static class Offered
{
    /// <summary>The newest offered <typeparamref name="T"/>; fails when the run has offered none yet.</summary>
    public static T Last<T>() where T : class =>
        Bootstrap.LastOffered<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} has been offered to injection yet.");
}
