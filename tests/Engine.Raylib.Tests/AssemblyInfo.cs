// One test builds a headless runtime, which is process-wide; the rest are pure and quick.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
