// The engine and the physics world are global state: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
