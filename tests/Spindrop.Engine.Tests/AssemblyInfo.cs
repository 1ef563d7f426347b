// Hosts are ambient (EngineHost.Current), so tests that use them run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
