// The scene world is process-wide, so tests that drive it must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
