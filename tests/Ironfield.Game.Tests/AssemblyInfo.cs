using Xunit;

// Engine state and the event hub are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
