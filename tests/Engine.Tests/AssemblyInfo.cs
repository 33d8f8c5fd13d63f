// The engine's world is process-wide (World.Current): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
