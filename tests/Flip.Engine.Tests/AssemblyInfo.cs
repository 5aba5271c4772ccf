// The current world and the device seams are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
