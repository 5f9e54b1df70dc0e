using System.Runtime.CompilerServices;
using SlideOut.Engine;

// Each test runs in its own engine scope (the framework's services, the cached folders of Platform, the logger's
// settings), made the first time it touches one. Still one test class at a time, as the game's tests that share
// this assembly's fixtures are.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace SlideOut.Framework.Tests;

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
