// Game state is static and tests run on the ambient engine host: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
