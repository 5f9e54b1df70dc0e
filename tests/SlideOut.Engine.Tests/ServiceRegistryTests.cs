/*
 * Checks that services are held per world and looked up by type, where Find gives null and Get
 * throws for a missing one. Each test takes its registry from a HeadlessHost's world.
 */
using SlideOut.Engine.Hosting;

namespace SlideOut.Engine.Tests;

public class ServiceRegistryTests
{
    private sealed class Thing
    {
    }

    private sealed class Probe : Component
    {
    }

    [Fact]
    public void Each_world_has_its_own_services_and_a_missing_one_is_named()
    {
        using var first = new HeadlessHost();
        var a = ServiceRegistry.Of(first.World).Set(new Thing());
        using var second = new HeadlessHost();
        Assert.Null(ServiceRegistry.Of(second.World).Find<Thing>());
        // The second host is the newer one by now, yet the first world still gives its own
        // instance.
        Assert.Same(a, ServiceRegistry.Of(first.World).Get<Thing>());
        var ex = Assert.Throws<InvalidOperationException>(() => ServiceRegistry.Of(second.World).Get<Thing>());
        Assert.Contains(nameof(Thing), ex.Message);
        // Add refuses a type that is already held.
        Assert.Throws<InvalidOperationException>(() => ServiceRegistry.Of(first.World).Add(new Thing()));
    }

    [Fact]
    public void A_destroyed_component_is_no_service_and_removing_another_leaves_the_one_in_place()
    {
        using var host = new HeadlessHost();
        var services = ServiceRegistry.Of(host.World);
        var probe = services.Set(new GameObject("Probe").AddComponent<Probe>());
        // Removal goes by instance: another Probe of the same type must not clear the slot.
        services.Remove(new GameObject("Other").AddComponent<Probe>());
        Assert.Same(probe, ServiceRegistry.InCurrent<Probe>());
        GameObject.Destroy(probe.gameObject);
        host.Step();
        // Nobody removed the probe; its destruction alone makes Find give null.
        Assert.Null(services.Find<Probe>());
    }
}
