// One test at a time: a scene stands on process-wide state the engine keeps for its one running world — the
// current world and its clock (World.Current, Time), the one preferences store (Prefs), the content and data
// folders (Platform) and the language tables — so two scenes built side by side would read each other's.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
