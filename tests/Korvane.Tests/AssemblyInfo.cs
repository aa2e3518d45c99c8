// Engine and game state is class-wide (the current world, match counters), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
