// The engine the desktop feeds is static, so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
