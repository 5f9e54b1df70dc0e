// One test at a time: hosts share the engine's process-wide state for its one running world — the current world
// and its clock (World.Current, Time), the input state, the preferences store and the platform folders.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
