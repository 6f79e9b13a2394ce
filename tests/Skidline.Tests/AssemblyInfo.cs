// The game's singletons (Instance) are class-level, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
