// The Java side keeps process-wide state (the class registry, the per-host managers and sandbox), and one engine
// host runs at a time, so the test classes of this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
