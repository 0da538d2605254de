// Engine state is static, as scene code expects; tests in this assembly therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
