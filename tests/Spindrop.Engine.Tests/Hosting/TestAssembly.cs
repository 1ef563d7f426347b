// Hosts and the log are process-wide (EngineHost.Current, Log's sinks), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
