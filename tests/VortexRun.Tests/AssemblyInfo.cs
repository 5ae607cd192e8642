// The engine seam is process-wide (one scene, one clock), so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
