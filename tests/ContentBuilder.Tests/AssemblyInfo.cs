// The package update over nginx uses the process-wide asset system, and one engine host runs at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
