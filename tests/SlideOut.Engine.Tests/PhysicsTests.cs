/*
 * Exercises the point and ray queries of Physics2D against box colliders placed in a small scene.
 * Each test creates a HeadlessHost before its objects and disposes it at the end, then builds
 * boxes through one helper and compares the collider returned with the one expected. Query points
 * are chosen just inside or just outside an edge, so an error in offset, scale or rotation changes
 * the answer.
 */
using SlideOut.Engine.Hosting;

namespace SlideOut.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Places a new object at pos and gives it a box of the given full size, so the edges lie half
    /// of size away from the centre.
    /// </summary>
    private static BoxCollider2D Box(string name, Vector3 pos, Vector2 size, string tag = GameObject.Untagged, int layer = 0)
    {
        var go = new GameObject(name) { tag = tag, layer = layer };
        go.transform.position = pos;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        return box;
    }

    [Fact]
    public void OverlapPoint_finds_the_box_with_its_tag_and_respects_offset_scale_and_rotation()
    {
        EngineConsole.WriteToStandardError = false;
        using var host = new HeadlessHost();
        var block = Box("block", new Vector3(2, 3, 0), new Vector2(2, 1), tag: "Block");
        // The box spans x 1 to 3 and y 2.5 to 3.5, so this point is just inside its corner, while
        // x = 3.1 below is just outside.
        var hit = Physics2D.OverlapPoint(new Vector2(2.9f, 3.4f));
        Assert.Same(block, hit);
        Assert.Equal("Block", hit!.tag);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3.1f, 3f)));

        // The offset moves the span to x 2 to 4 without moving the object: 3.9 becomes a hit and
        // 1.5 a miss.
        block.offset = new Vector2(1, 0);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(3.9f, 3f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 3f)));

        var parent = new GameObject("board");
        parent.transform.localScale = new Vector3(2, 2, 1);
        // Passing false keeps the local values, so the parent's scale of 2 enlarges the box
        // instead of being compensated for.
        block.transform.SetParent(parent.transform, false);
        block.transform.localPosition = Vector3.Zero;
        block.offset = Vector2.Zero;
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(1.9f, 0.9f))); // half extents 2 × 1 in world
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.1f, 0f)));

        // The angle is in degrees. A quarter turn swaps the half extents to 1 × 2, so a point high
        // on y now hits and one far out on x misses.
        block.transform.localRotation = 90;
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.9f, 1.9f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.9f, 0.2f)));
    }

    [Fact]
    public void Inactive_disabled_destroyed_and_masked_colliders_are_not_hit()
    {
        EngineConsole.WriteToStandardError = false;
        using var host = new HeadlessHost();
        var a = Box("a", Vector3.Zero, Vector2.One, layer: 3);
        var p = Vector2.Zero;
        Assert.Same(a, Physics2D.OverlapPoint(p));
        // The mask has one bit per layer; this one has all bits set except that of layer 3, where
        // the box lives.
        Assert.Null(Physics2D.OverlapPoint(p, ~(1 << 3)));
        Assert.Same(a, Physics2D.OverlapPoint(p, 1 << 3));
        a.enabled = false;
        Assert.Null(Physics2D.OverlapPoint(p));
        a.enabled = true;
        a.gameObject.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(p));
        a.gameObject.SetActive(true);
        GameObject.Destroy(a.gameObject);
        // One step runs between Destroy and the query, so the collider has to be gone after a
        // frame, not necessarily at once.
        host.Step();
        Assert.Null(Physics2D.OverlapPoint(p));
    }

    [Fact]
    public void Overlapping_colliders_resolve_by_sorting_order_then_newest()
    {
        EngineConsole.WriteToStandardError = false;
        using var host = new HeadlessHost();
        var under = Box("under", Vector3.Zero, Vector2.One * 2);
        var over = Box("over", Vector3.Zero, Vector2.One * 2);
        // With no renderer on either box, the one created later wins.
        Assert.Same(over, Physics2D.OverlapPoint(Vector2.Zero));
        // A sorting order of 5 on the older box outweighs the newer box's age, so the order is
        // compared before creation.
        under.gameObject.AddComponent<SpriteRenderer>().sortingOrder = 5;
        Assert.Same(under, Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Template_copies_get_their_own_colliders()
    {
        EngineConsole.WriteToStandardError = false;
        using var host = new HeadlessHost();
        var template = Box("template", Vector3.Zero, Vector2.One);
        // The template stays inactive from here on, so only the copy can answer the queries below;
        // a hit at the origin would mean the copy's collider was left at the template's place.
        template.gameObject.SetActive(false);
        var copy = GameObject.Instantiate(template.gameObject);
        copy.SetActive(true);
        copy.transform.position = new Vector3(5, 5, 0);
        var hit = Physics2D.OverlapPoint(new Vector2(5, 5));
        Assert.NotNull(hit);
        Assert.Same(copy, hit!.gameObject);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Raycast_with_zero_direction_is_a_point_test_and_a_real_ray_finds_the_nearest()
    {
        EngineConsole.WriteToStandardError = false;
        using var host = new HeadlessHost();
        var near = Box("near", new Vector3(3, 0, 0), Vector2.One);
        Box("far", new Vector3(6, 0, 0), Vector2.One);
        // The near box spans x 2.5 to 3.5. With no direction the hit point is the origin of the
        // query itself.
        var hit = Physics2D.Raycast(new Vector2(3.2f, 0.1f), Vector2.Zero);
        Assert.True(hit);
        Assert.Same(near.transform, hit.transform);
        Assert.Equal(new Vector2(3.2f, 0.1f), hit.point);
        Assert.False(Physics2D.Raycast(new Vector2(0, 2), Vector2.Zero));

        // The direction has length 5, yet the expected distance is 2.5, the near edge in world
        // units: the direction must be normalised and the distance not given as a fraction of it.
        var ray = Physics2D.Raycast(Vector2.Zero, new Vector2(5, 0));
        Assert.Same(near, ray.collider);
        Assert.Equal(2.5f, ray.distance, 4);
        Assert.Equal(2.5f, ray.point.X, 4);
        // A maximum distance of 2 ends the ray half a unit before the near edge.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
    }
}
