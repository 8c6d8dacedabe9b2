// Engine state is process-wide (one current run, one clock), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
