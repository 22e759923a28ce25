// Test classes run in parallel, each with its own engine; those that share what the phone shares
// process-wide join the ProcessWide collection, which runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
