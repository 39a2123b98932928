// The framework keeps process-wide state (module registry, reference pool, log threshold, dispatchers), so the
// test classes of this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
