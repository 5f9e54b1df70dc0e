// The engine keeps one current world; tests that create hosts must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
