namespace Foamride.Framework.Tests;

/// <summary>What happened, in order, as short lines.</summary>
public sealed class Journal : List<string>;
