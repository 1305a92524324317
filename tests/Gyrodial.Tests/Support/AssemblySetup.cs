// The application keeps process-wide state (registry, store, bus), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
