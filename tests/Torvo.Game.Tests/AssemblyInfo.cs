// Engine state is process-wide, so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
