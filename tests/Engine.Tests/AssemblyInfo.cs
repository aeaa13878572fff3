// The runtime is process-wide state (Runtime.Current), so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
