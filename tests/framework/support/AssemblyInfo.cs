// The framework keeps its registries in static fields (one running scene per process), so its tests
// run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
