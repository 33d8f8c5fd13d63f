// The game keeps process-wide state (event bus, single instances, the world): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
