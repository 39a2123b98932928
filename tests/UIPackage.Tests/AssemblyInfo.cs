// One engine host runs at a time and the engine log is process-wide, so the test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
