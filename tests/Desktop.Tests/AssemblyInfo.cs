// One engine host and one window run per process at a time, so test classes take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
