using Xunit.Abstractions;
using Xunit.Sdk;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// The order the collections start in: the named collections first (their tests run one after another, so the
/// longest stretch of the run), then the tests marked <c>[Trait(LongTestsFirst.Trait, LongTestsFirst.Long)]</c>,
/// then the rest in xUnit's own order. With the window tests side by side, a long test started last would keep
/// the whole run waiting on it alone.
/// </summary>
public sealed class LongTestsFirst : ITestCollectionOrderer
{
    public const string Trait = "Length";
    public const string Long = "long";

    private static readonly HashSet<Guid> LongCollections = new();

    private readonly DefaultTestCollectionOrderer _default = new();

    /// <summary>Marks the collection that holds a long test (called as the collections are made).</summary>
    internal static void MarkLong(ITestCollection collection)
    {
        lock (LongCollections) LongCollections.Add(collection.UniqueID);
    }

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var all = _default.OrderTestCollections(testCollections).ToList();
        lock (LongCollections)
            return all.OrderBy(c => c.CollectionDefinition != null ? 0 : LongCollections.Contains(c.UniqueID) ? 1 : 2).ToList();
    }
}
