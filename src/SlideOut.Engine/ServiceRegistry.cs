using System.Runtime.CompilerServices;

namespace SlideOut.Engine;

/// <summary>
/// The services of one world, one per type: whoever builds the scene adds them, and code that runs in the
/// world reaches them here instead of through statics, so two worlds (two tests, two scenes) never share one.
/// Created on first use and tied to its world. Safe to read from worker threads (a share's encoder reports here).
/// </summary>
public sealed class ServiceRegistry
{
    private static readonly ConditionalWeakTable<World, ServiceRegistry> Table = new();

    private readonly Dictionary<Type, object> _services = new();

    private ServiceRegistry(World world) => World = world;

    public World World { get; }

    public static ServiceRegistry Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Table.GetValue(world, static w => new ServiceRegistry(w));
    }

    /// <summary>The registry of the current world.</summary>
    public static ServiceRegistry Current => Of(World.Current);

    /// <summary>The registry of the current world, or null when no world runs (code that may run outside one).</summary>
    public static ServiceRegistry? CurrentOrNull => World.HasCurrent ? Of(World.Current) : null;

    /// <summary>Adds <paramref name="service"/> as the world's <typeparamref name="T"/>; a second one of the same type is an error.</summary>
    public T Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_services)
            if (!_services.TryAdd(typeof(T), service))
                throw new InvalidOperationException($"The world already has a {typeof(T).Name}.");
        return service;
    }

    /// <summary>Adds or replaces the world's <typeparamref name="T"/>.</summary>
    public T Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_services) _services[typeof(T)] = service;
        return service;
    }

    /// <summary>Takes the world's <typeparamref name="T"/> away, if <paramref name="service"/> is still it.</summary>
    public void Remove<T>(T service) where T : class
    {
        lock (_services)
            if (_services.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, service)) _services.Remove(typeof(T));
    }

    /// <summary>The world's <typeparamref name="T"/>; an error naming the type when there is none.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"The world has no {typeof(T).Name}: the scene adds it to its services when it is built.");

    /// <summary>The world's <typeparamref name="T"/>, or null (a destroyed component counts as none).</summary>
    public T? Find<T>() where T : class
    {
        object? s;
        lock (_services)
            if (!_services.TryGetValue(typeof(T), out s)) return null;
        if (s is Component { destroyed: true }) return null;
        return (T)s;
    }

    public bool Has<T>() where T : class => Find<T>() != null;

    /// <summary>The current world's <typeparamref name="T"/>, or null when there is no world or no such service.</summary>
    public static T? InCurrent<T>() where T : class => CurrentOrNull?.Find<T>();
}
