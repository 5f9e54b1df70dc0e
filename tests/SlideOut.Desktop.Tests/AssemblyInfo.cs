// Each test opens real windows on the one virtual display. Tests that move the pointer or type into a window
// share the display's one pointer and keyboard focus, so they run one at a time in the "pointer" collection
// (WindowInput.PointerCollection); the others only start the app and read what it printed, drew or stored,
// and run beside them, a few at a time so the software renderer of each window keeps a core or two.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
