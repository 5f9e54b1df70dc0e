// The window tests run side by side, each on a virtual display of its own (see VirtualDisplay); the framework
// below gives every test its own collection so that a class's tests spread out too. Tests that open a window in
// the test process share raylib's one window per process: they stay one at a time in the InProcessWindow
// collection.
[assembly: TestFramework("SlideOut.Desktop.Tests.OneTestPerCollection", "SlideOut.Desktop.Tests")]
[assembly: TestCollectionOrderer("SlideOut.Desktop.Tests.LongTestsFirst", "SlideOut.Desktop.Tests")]
