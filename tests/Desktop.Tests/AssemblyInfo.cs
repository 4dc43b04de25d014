// Game-level tests share class-wide state; they run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
