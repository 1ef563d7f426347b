// Hosts are ambient and the backend has one window per process, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
