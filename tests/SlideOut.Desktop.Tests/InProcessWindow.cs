namespace SlideOut.Desktop.Tests;

/// <summary>
/// The tests that open a window inside the test process or use the engine's process-wide state (the preferences
/// store) there. One at a time: raylib has one window per process, and the engine's store is one per process.
/// Their window opens on the process's display (./test.sh's virtual X server); apps they start go to the test's
/// own <see cref="VirtualDisplay"/>.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessWindow
{
    public const string Name = "Window inside the test process";
}
