// One test at a time: the framework's services are process-wide (the logger and its files, the injector, the
// timer manager, the event bus, the version database, the cached folders of Platform), so two tests side by side
// would read each other's.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
