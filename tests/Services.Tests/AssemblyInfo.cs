// The engine and the data folder are global state: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
