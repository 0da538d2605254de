// The fuzz cases load through the engine's static asset store, and the process tests share the machine's cores:
// tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
