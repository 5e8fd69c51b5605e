// Engine state is static (runtime lists, time, random, singletons), so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
