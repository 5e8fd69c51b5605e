// Engine state is static (runtime lists, time, random, settings), so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
