// The engine's services are process-wide; tests that run it must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
