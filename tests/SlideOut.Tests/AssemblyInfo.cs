using System.Runtime.CompilerServices;
using SlideOut.Engine;
using SlideOut.Framework.Tests;

// Test classes run at once, each test in its own flow of execution: every test gets its own engine scope (current
// world, platform folders, preferences store, language tables, console, the framework's services) the first time
// it touches one. A class that must run alone says why beside its attribute.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace SlideOut.Tests;

internal static class EngineScopePerTest
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Isolate()
    {
        // The folders every scope starts from, then a scope per test.
        FrameworkTestRoot.PointAtTemp();
        EngineScope.IsolateFlows = true;
    }
}
