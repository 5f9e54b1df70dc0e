/*
 * Checks a priority queue whose elements can also be removed or re-keyed by key, with the smallest
 * priority at the head. Small fixed cases pin down the order among equal priorities, the
 * head-change events and the search, and a long random run compares the queue with a plain
 * dictionary.
 */
using SlideOut.Framework;

namespace SlideOut.Framework.Tests;

public class KeyedPriorityQueueTests
{
    [Fact]
    public void New_element_rises_above_equal_priorities_and_sifting_takes_the_right_equal_child()
    {
        var q = new KeyedPriorityQueue<string, string, int>();
        q.Enqueue("a", "A", 5);
        q.Enqueue("b", "B", 5);
        // Equal priority: the newcomer rises to the head.
        Assert.Equal("B", q.Peek());
        q.Enqueue("c", "C", 5);
        Assert.Equal("C", q.Peek());
        // Keys come in heap order, not sorted. After a and b the heap is b, a; c is added last,
        // meets its equal parent b and changes places with it, giving c, a, b.
        Assert.Equal(new[] { "c", "a", "b" }, q.Keys);
        // Dequeue moves the last element (b) to the top; between the equal child a and b itself, the child is taken.
        Assert.Equal("C", q.Dequeue());
        Assert.Equal(new[] { "a", "b" }, q.Keys);
        Assert.Equal("A", q.Dequeue());
        Assert.Equal("B", q.Dequeue());
        Assert.Null(q.Dequeue());
        Assert.Null(q.Peek());
        Assert.Null(q.Remove("zz"));
    }

    [Fact]
    public void Head_change_events()
    {
        var q = new KeyedPriorityQueue<string, string, int>();
        var events = new List<(string? oldHead, string? newHead)>();
        q.FirstElementChanged += (_, e) => events.Add((e.OldFirstElement, e.NewFirstElement));
        q.Enqueue("a", "A", 10);
        q.Enqueue("b", "B", 20);   // head unchanged: no event
        q.Enqueue("c", "C", 1);
        q.Remove("b");             // head unchanged: no event
        q.Remove("c");
        q.Dequeue();               // always reported, old head as none
        q.Dequeue();               // even on an empty queue
        q.Enqueue("d", "D", 3);
        // Removing the old d empties the queue and reports D to none; adding D2 then reports none
        // to D2.
        q.Enqueue("d", "D2", 4);   // re-keying removes first (own event), then adds
        Assert.Equal(new (string?, string?)[]
        {
            (null, "A"), ("A", "C"), ("C", "A"), (null, null), (null, null), (null, "D"), ("D", null), (null, "D2"),
        }, events);
        q.Clear();
        // Still the eight events from above, so Clear raises none.
        Assert.Equal(8, events.Count);
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void Random_operations_match_a_sorted_model()
    {
        var rng = new Random(7);
        var q = new KeyedPriorityQueue<int, int, ulong>();
        var model = new Dictionary<int, ulong>();
        for (int step = 0; step < 20000; step++)
        {
            int op = rng.Next(4);
            int key = rng.Next(500);
            if (op <= 1)
            {
                // Only 100 priorities for up to 500 keys, so ties are frequent. An existing key is
                // re-keyed, which the model mirrors by overwriting.
                ulong p = (ulong)rng.Next(100);
                q.Enqueue(key, key, p);
                model[key] = p;
            }
            else if (op == 2)
            {
                bool had = model.Remove(key);
                int removed = q.Remove(key);
                // A missing key gives the default 0, which is also a valid key, so the result is
                // checked only when the key was present.
                if (had) Assert.Equal(key, removed);
            }
            else if (model.Count > 0)
            {
                ulong min = model.Values.Min();
                int head = q.Dequeue();
                // Among equal priorities the queue may return a different key than the model
                // would, so priorities are compared and not keys.
                Assert.Equal(min, model[head]);
                model.Remove(head);
            }
            Assert.Equal(model.Count, q.Count);
        }
        Assert.Equal(model.Keys.OrderBy(k => k), q.Keys.OrderBy(k => k));
    }

    [Fact]
    public void FindByPriority_searches_only_subtrees_not_after_the_priority()
    {
        var q = new KeyedPriorityQueue<string, string, int>();
        q.Enqueue("a", "A", 1);
        q.Enqueue("b", "B", 5);
        q.Enqueue("c", "C", 9);
        Assert.Equal("B", q.FindByPriority(5, v => v == "B"));
        // C has priority 9, which comes after 5, so its subtree is skipped although the predicate
        // would match.
        Assert.Null(q.FindByPriority(5, v => v == "C"));
        Assert.Equal("C", q.FindByPriority(9, v => v == "C"));
        Assert.Null(new KeyedPriorityQueue<string, string, int>().FindByPriority(1, _ => true));
    }
}
