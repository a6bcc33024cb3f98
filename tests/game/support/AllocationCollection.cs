namespace Foamride.Game.Tests.Support;

/// <summary>
/// Tests that count the bytes a stretch of frames allocates run alone: with other tests on other threads, the
/// runtime's shared pools (array pools kept per core, caches of the physics library) may be empty for this
/// thread's core and hand it fresh arrays, which a count of bytes would blame on the code under test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Counting allocated bytes";
}
