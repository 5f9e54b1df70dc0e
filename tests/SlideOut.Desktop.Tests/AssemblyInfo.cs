// Each test opens a real window on the one virtual display; run them one at a time so clicks land in the
// window they aim at.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
