// the engine's runtime is process-wide state, so tests in this assembly run one at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
