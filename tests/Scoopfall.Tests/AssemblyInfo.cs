// The game runs on the engine's static state; tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
