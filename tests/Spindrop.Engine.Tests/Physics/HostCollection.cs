// Tests here make hosts, and the current host is ambient: they must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
