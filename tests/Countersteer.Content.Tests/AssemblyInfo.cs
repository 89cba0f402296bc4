// The game world and class-wide state are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
