// The log is process-wide and engines are made current when created, so tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
