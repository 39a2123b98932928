// The asset system is process-wide state and one engine host runs at a time, so the test classes of this
// assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
