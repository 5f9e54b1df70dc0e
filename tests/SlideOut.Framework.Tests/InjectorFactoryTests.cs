/*
 * Checks that InjectorFactory fills properties marked with Inject from its bindings of interface
 * to implementation, and that the two adapters pass calls on to the static logger and timer
 * manager. Bindings have to be made before Inject, InjectStatic or CreateInstance needs them.
 */
using SlideOut.Framework;

namespace SlideOut.Framework.Tests;

public class InjectorFactoryTests
{
    private class Holder
    {
        [Inject(InjectType.SINGLETON)] public ILoggerHelper? Shared { get; set; }
        /// <summary>
        /// Private and declared on the base of the injected DerivedHolder, so the injector has to
        /// look through base types; reflection on the derived type alone does not return it.
        /// </summary>
        [Inject] private ITimerManager? Fresh { get; set; }
        public ITimerManager? FreshValue => Fresh;
        public ILoggerHelper? NotMarked { get; set; }
    }

    private class DerivedHolder : Holder
    {
    }

    private class StaticBase
    {
        [Inject(InjectType.SINGLETON)] protected static ILoggerHelper? Logger { get; set; }
        public static ILoggerHelper? LoggerValue => Logger;
    }

    private class StaticDerived : StaticBase
    {
    }

    private interface IUnbound
    {
    }

    private class NeedsUnbound
    {
        [Inject] public IUnbound? Missing { get; set; }
    }

    [Fact]
    public void Marked_properties_get_the_shared_or_a_fresh_implementation()
    {
        var f = new InjectorFactory();
        f.Bind(typeof(ILoggerHelper), typeof(LoggerAdapter));
        f.Bind<ITimerManager, TimerManagerAdapter>();
        var a = new DerivedHolder();
        f.Inject(a);
        Assert.Same(LoggerAdapter.Instance, a.Shared);
        Assert.NotNull(a.FreshValue);
        Assert.NotSame(TimerManagerAdapter.Instance, a.FreshValue);
        Assert.Null(a.NotMarked);

        // The marked static property sits on StaticBase, but the derived type is passed in.
        f.InjectStatic(typeof(StaticDerived));
        Assert.Same(LoggerAdapter.Instance, StaticBase.LoggerValue);

        var created = f.CreateInstance<Holder>();
        Assert.NotNull(created.Shared);
        // CreateInstance gives even a property marked SINGLETON an implementation of its own,
        // unlike Inject.
        Assert.NotSame(LoggerAdapter.Instance, created.Shared);
    }

    [Fact]
    public void Unbound_types_and_wrong_bindings_fail_clearly()
    {
        var f = new InjectorFactory();
        var e = Assert.Throws<KeyNotFoundException>(() => f.Inject(new NeedsUnbound()));
        Assert.Contains("IUnbound", e.Message);
        Assert.Throws<ArgumentException>(() => f.Bind(typeof(ILoggerHelper), typeof(TimerManagerAdapter)));
        f.Bind(typeof(ILoggerHelper), typeof(LoggerAdapter));
        // Repeating the same binding is accepted and leaves a single entry.
        f.Bind(typeof(ILoggerHelper), typeof(LoggerAdapter));
        Assert.Single(f.BindCache);
    }

    [Fact]
    public void Adapters_forward_and_fill_placeholders()
    {
        using var root = new FrameworkTestRoot();
        var seen = new List<string>();
        LoggerHelper.OnLog = (l, _) => seen.Add(l);
        LoggerAdapter.Instance.LogWarning("w {0} {x}", 7);
        LoggerAdapter.Instance.Log("{0}+{1}={2}", 1, 2, 3);
        // Only numbered placeholders are filled; {x} stays as written.
        Assert.EndsWith(" [WARNING]: w 7 {x}", seen[0]);
        Assert.EndsWith("(): 1+2=3", seen[1]);
        TimerManager2.Reset();
        int n = 0;
        // Kept in a variable because DelTimer finds the timer by its handler.
        Action h = () => n++;
        TimerManagerAdapter.Instance.AddTimer(0, 0, h);
        TimerManagerAdapter.Instance.DelTimer(h);
        Assert.Equal(0, TimerManager2.Count);
    }
}
