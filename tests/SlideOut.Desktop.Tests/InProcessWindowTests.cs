using System.Reflection;
using System.Reflection.Emit;
using SlideOut.Desktop;
using SlideOut.Engine.Storage;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// The window tests run side by side, so a test that opens raylib's one window of the process, or the engine's one
/// store of the process, must be in the collection that runs such tests one at a time. A class that forgets it
/// fails here rather than now and then when two such tests happen to meet.
/// </summary>
public class InProcessWindowTests
{
    private static readonly MethodBase[] OnePerProcess =
    [
        typeof(DesktopHost).GetMethod(nameof(DesktopHost.Open))!,
        typeof(Prefs).GetMethod(nameof(Prefs.Open))!,
    ];

    [Fact]
    public void Every_class_that_opens_the_window_or_the_store_of_the_test_process_runs_one_at_a_time_with_the_others()
    {
        var opening = typeof(InProcessWindowTests).Assembly.GetTypes()
            .Where(t => Calls(t).Any(m => OnePerProcess.Contains(m)))
            .Select(Outermost)
            .ToHashSet();
        // The IL is read right: the classes known to open them are found (their calls sit in lambdas, iterators and
        // plain bodies).
        Assert.Superset(new HashSet<Type> { typeof(ShaderCompileTests), typeof(RenderCacheWindowTests), typeof(DailyAndShareWindowTests) }, opening);
        var outside = opening.Where(t => CollectionName(t) != InProcessWindow.Name).Select(t => t.FullName).ToList();
        Assert.True(outside.Count == 0, "add [Collection(InProcessWindow.Name)] to: " + string.Join(", ", outside));
    }

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    private static string? CollectionName(Type t) =>
        t.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute))?.ConstructorArguments[0].Value as string;

    private static readonly Dictionary<short, OpCode> Codes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>Every method or constructor the type's own methods call, read from their IL.</summary>
    private static IEnumerable<MethodBase> Calls(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            var il = method.GetMethodBody()?.GetILAsByteArray();
            if (il == null) continue;
            for (int i = 0; i < il.Length;)
            {
                short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
                i += il[i] == 0xFE ? 2 : 1;
                var code = Codes[value];
                if (code.OperandType == OperandType.InlineMethod)
                {
                    MethodBase? called = null;
                    try { called = method.Module.ResolveMethod(BitConverter.ToInt32(il, i), type.IsGenericType ? type.GetGenericArguments() : null, method.IsGenericMethod ? method.GetGenericArguments() : null); }
                    catch (ArgumentException) { }
                    if (called != null) yield return called;
                }
                i += code.OperandType switch
                {
                    OperandType.InlineNone => 0,
                    OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                    OperandType.InlineVar => 2,
                    OperandType.InlineI8 or OperandType.InlineR => 8,
                    OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                    _ => 4,
                };
            }
        }
    }
}
