// The framework keeps the running scene's registries in static fields (one scene per process), so the
// game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
