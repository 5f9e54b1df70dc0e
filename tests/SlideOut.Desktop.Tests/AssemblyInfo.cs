// One at a time, on purpose: every test here opens real windows on the one virtual display, and a window that
// opens on top of another takes the clicks aimed at it (the display has no window manager to keep them apart);
// the tests that open a window inside the test process share raylib's one window per process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
