// Engine, framework and analytics-layer state is static, as scene code expects; tests here run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
