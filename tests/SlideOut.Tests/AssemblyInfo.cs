using System.Runtime.CompilerServices;
using SlideOut.Engine;
using SlideOut.Framework.Tests;

// Each test runs in its own engine scope (current world, platform folders, preferences store, language tables,
// console, the framework's state), made the first time it touches one. Still one test class at a time: with
// classes at once, a few scene tests that win levels (records, progression, menu stars) now and then see a win
// counted or a click taken differently, and the cause is not found yet.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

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
