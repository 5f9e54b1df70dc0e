using System.Reflection;
using System.Reflection.Emit;

namespace SlideOut.TestConventions;

/// <summary>
/// Which folders of one project use which: a folder is the first namespace segment under the project's own
/// (<c>SlideOut.Game</c> → "Game" in the project <c>SlideOut</c>; the project's own namespace is "(root)"). A type
/// uses another when it names it anywhere the compiled code keeps: base type, interfaces, attributes, fields,
/// signatures, generic arguments, and every type, method and field its method bodies name — a stale
/// <c>using</c> does not count, a lambda or iterator counts for the type it was written in.
/// </summary>
internal sealed class FolderGraph
{
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
        BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodeByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private readonly Assembly _assembly;
    private readonly string _prefix;

    /// <summary>For each folder using another: its uses (the using member and what it names), each once.</summary>
    public Dictionary<(string From, string To), SortedSet<string>> Edges { get; } = new();

    public FolderGraph(Assembly assembly, string rootNamespace)
    {
        _assembly = assembly;
        _prefix = rootNamespace;
        foreach (var type in assembly.GetTypes()) Visit(type);
    }

    /// <summary>
    /// The folder of <paramref name="type"/> in this project, or null for a type of another project or outside the
    /// project's namespace (the compiler's own helpers).
    /// </summary>
    public string? FolderOf(Type type)
    {
        while (type.IsNested) type = type.DeclaringType!;
        if (type.Assembly != _assembly) return null;
        var ns = type.Namespace ?? "";
        if (ns == _prefix) return "(root)";
        if (!ns.StartsWith(_prefix + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(_prefix.Length + 1)..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>Every circle of folders (each once, as the folders of one strongly connected part), empty when none.</summary>
    public List<List<string>> Circles()
    {
        var nodes = Edges.Keys.SelectMany(e => new[] { e.From, e.To }).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
        var next = nodes.ToDictionary(n => n, n => Edges.Keys.Where(e => e.From == n).Select(e => e.To).ToList());
        // Tarjan's strongly connected components.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var parts = new List<List<string>>();
        int counter = 0;
        void Connect(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next[v])
            {
                if (!index.ContainsKey(w))
                {
                    Connect(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var part = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                part.Add(x);
            } while (x != v);
            if (part.Count > 1) parts.Add(part.OrderBy(n => n, StringComparer.Ordinal).ToList());
        }
        foreach (var n in nodes)
            if (!index.ContainsKey(n)) Connect(n);
        return parts;
    }

    /// <summary>The uses that close <paramref name="circle"/>, one line each, to say what to move.</summary>
    public IEnumerable<string> Describe(List<string> circle) =>
        Edges.Where(e => circle.Contains(e.Key.From) && circle.Contains(e.Key.To))
            .OrderBy(e => e.Key.From, StringComparer.Ordinal).ThenBy(e => e.Key.To, StringComparer.Ordinal)
            .Select(e => $"{e.Key.From} -> {e.Key.To}: " + string.Join("; ", e.Value.Take(3)) + (e.Value.Count > 3 ? $" (and {e.Value.Count - 3} more)" : ""));

    private void Visit(Type type)
    {
        var from = FolderOf(type);
        if (from == null) return;
        string where = type.FullName ?? type.Name;
        Use(from, where, type.BaseType);
        foreach (var i in type.GetInterfaces()) Use(from, where, i);
        foreach (var a in type.GetCustomAttributesData()) Use(from, where, a.AttributeType);
        foreach (var f in type.GetFields(Everything)) Use(from, where + "." + f.Name, f.FieldType);
        foreach (var p in type.GetProperties(Everything)) Use(from, where + "." + p.Name, p.PropertyType);
        foreach (var e in type.GetEvents(Everything)) Use(from, where + "." + e.Name, e.EventHandlerType);
        foreach (var m in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
        {
            string at = where + "." + m.Name;
            if (m is MethodInfo mi) Use(from, at, mi.ReturnType);
            foreach (var p in m.GetParameters()) Use(from, at, p.ParameterType);
            foreach (var a in m.GetCustomAttributesData()) Use(from, at, a.AttributeType);
            Body(from, at, m);
        }
    }

    private void Body(string from, string at, MethodBase method)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (InvalidOperationException)
        {
            return;
        }
        if (il == null) return;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            short value = il[pos++];
            if (value == 0xFE) value = (short)(0xFE00 | il[pos++]);
            var op = OpCodeByValue[value];
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, pos),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                int token = BitConverter.ToInt32(il, pos);
                try
                {
                    switch (method.Module.ResolveMember(token, typeArgs, methodArgs))
                    {
                        case Type t:
                            Use(from, at, t);
                            break;
                        case MethodBase m:
                            Use(from, at + " calls " + m.Name, m.DeclaringType);
                            if (m is MethodInfo { IsGenericMethod: true } g)
                                foreach (var a in g.GetGenericArguments()) Use(from, at, a);
                            break;
                        case FieldInfo f:
                            Use(from, at + " reads " + f.Name, f.DeclaringType);
                            Use(from, at, f.FieldType);
                            break;
                    }
                }
                catch (ArgumentException)
                {
                    // A member of a generic type named without its arguments at hand: its open type is named by
                    // the signatures visited above.
                }
            }
            pos += size;
        }
    }

    private void Use(string from, string where, Type? type)
    {
        if (type == null) return;
        if (type.HasElementType)
        {
            Use(from, where, type.GetElementType());
            return;
        }
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
            foreach (var a in type.GetGenericArguments()) Use(from, where, a);
        if (type.IsGenericParameter) return;
        var to = FolderOf(type);
        if (to == null || to == from) return;
        if (!Edges.TryGetValue((from, to), out var uses)) Edges[(from, to)] = uses = new SortedSet<string>(StringComparer.Ordinal);
        uses.Add($"{where} names {type.FullName ?? type.Name}");
    }
}
