// Every test here drives the run's one browser and reads the process-wide log, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
