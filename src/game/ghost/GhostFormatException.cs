namespace Foamride.Game;

/// <summary>Bytes that are not a ghost file this game can read; the message says what is wrong with them.</summary>
public sealed class GhostFormatException(string message) : Exception(message);
