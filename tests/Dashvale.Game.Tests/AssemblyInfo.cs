// The engine's facades read one current runtime, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
