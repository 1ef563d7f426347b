// Runs share the process-wide host, log and console, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
