// Tests share the ambient engine host and the static log, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
