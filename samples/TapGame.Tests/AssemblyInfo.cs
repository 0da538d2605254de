// The engine's state is static; the runs of this assembly take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
