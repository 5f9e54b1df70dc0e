using SlideOut.Engine;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace SlideOut.Framework;

/// <summary>
/// A small injector: a table from service interface to implementation, and filling of properties marked
/// <see cref="InjectAttribute"/> with a shared or a fresh implementation.
/// </summary>
public sealed class InjectorFactory
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public InjectorFactory? _instance;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    private static InjectorFactory? _instance
    {
        get => Scoped.Value._instance;
        set => Scoped.Value._instance = value;
    }

    public static InjectorFactory Instance => _instance ??= new InjectorFactory();

    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags StaticMembers = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // What injection reads by reflection: marked properties, an implementation's constructor and its "Instance".
    private const DynamicallyAccessedMemberTypes Injected =
        DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties |
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    // The marked properties and implementations belong to the game's own assemblies, which the app keeps whole when
    // it is compiled ahead of time (TrimmerRootAssembly); Bind's annotation keeps them in any other trimmed host.
    private const string RootedJustification = "Targets and bound implementations are types of the app's rooted assemblies.";

    public Dictionary<Type, Type> BindCache { get; } = new();

    public void Bind(Type interfaceType, [DynamicallyAccessedMembers(Injected)] Type implementationType)
    {
        ArgumentNullException.ThrowIfNull(interfaceType);
        ArgumentNullException.ThrowIfNull(implementationType);
        if (!interfaceType.IsAssignableFrom(implementationType))
            throw new ArgumentException(implementationType.Name + " does not implement " + interfaceType.Name, nameof(implementationType));
        BindCache[interfaceType] = implementationType;
    }

    public void Bind<TInterface, [DynamicallyAccessedMembers(Injected)] TImplementation>() where TImplementation : TInterface =>
        Bind(typeof(TInterface), typeof(TImplementation));

    /// <summary>Fills every marked instance property of <paramref name="target"/>, public or not.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = RootedJustification)]
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            foreach (var p in t.GetProperties(InstanceMembers | BindingFlags.DeclaredOnly))
            {
                var mark = p.GetCustomAttribute<InjectAttribute>();
                if (mark != null) p.SetValue(target, Resolve(p.PropertyType, mark.injectType));
            }
        }
    }

    /// <summary>Fills every marked static property of <paramref name="type"/> and of its base classes.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = RootedJustification)]
    public void InjectStatic([DynamicallyAccessedMembers(Injected)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        for (var t = type; t != null; t = t.BaseType)
        {
            foreach (var p in t.GetProperties(StaticMembers))
            {
                var mark = p.GetCustomAttribute<InjectAttribute>();
                if (mark != null) p.SetValue(null, Resolve(p.PropertyType, mark.injectType));
            }
        }
    }

    /// <summary>A new T whose marked properties each get a new instance of their bound implementation.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = RootedJustification)]
    public T CreateInstance<[DynamicallyAccessedMembers(Injected)] T>() where T : new()
    {
        var result = new T();
        for (var t = typeof(T); t != null; t = t.BaseType)
        {
            foreach (var p in t.GetProperties(InstanceMembers | BindingFlags.DeclaredOnly))
            {
                if (p.GetCustomAttribute<InjectAttribute>() != null) p.SetValue(result, Resolve(p.PropertyType, InjectType.NON_SINGLETON));
            }
        }
        return result;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = RootedJustification)]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = RootedJustification)]
    private object? Resolve(Type service, InjectType how)
    {
        if (!BindCache.TryGetValue(service, out var impl))
            throw new KeyNotFoundException("no implementation is bound to " + service.FullName + "; bind one before injecting");
        if (how == InjectType.SINGLETON)
        {
            var shared = impl.GetProperty("Instance", BindingFlags.Static | BindingFlags.Public | BindingFlags.FlattenHierarchy)
                ?? throw new MissingMemberException(impl.FullName, "Instance");
            return shared.GetValue(null);
        }
        return Activator.CreateInstance(impl);
    }
}
