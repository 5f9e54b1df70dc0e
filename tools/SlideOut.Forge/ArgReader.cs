using System.Globalization;
using SlideOut.Puzzles;

namespace SlideOut.Forge;

/// <summary>Positional arguments and "--name value" options of one command; unknown or repeated options are errors.</summary>
internal sealed class ArgReader
{
    private readonly List<string> positional = [];
    private readonly Dictionary<string, string> options = new(StringComparer.Ordinal);
    private readonly string command;

    public ArgReader(string command, IEnumerable<string> args, params string[] known)
    {
        this.command = command;
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            var a = e.Current;
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(a);
                continue;
            }
            var name = a[2..];
            if (!known.Contains(name))
            {
                throw new PuzzleException($"{command}: unknown option \"{a}\"; known: {(known.Length == 0 ? "none" : string.Join(", ", known.Select(k => "--" + k)))}");
            }
            if (!e.MoveNext())
            {
                throw new PuzzleException($"{command}: option \"{a}\" needs a value");
            }
            if (!options.TryAdd(name, e.Current))
            {
                throw new PuzzleException($"{command}: option \"{a}\" given twice");
            }
        }
    }

    public IReadOnlyList<string> Positional => positional;

    public void ExpectPositional(int min, int max, string usage)
    {
        if (positional.Count < min || positional.Count > max)
        {
            throw new PuzzleException($"{command}: expected {usage}, got {positional.Count} argument(s)");
        }
    }

    public string? Text(string name) => options.GetValueOrDefault(name);

    public int? Int(string name, int min, int max)
    {
        if (!options.TryGetValue(name, out var text))
        {
            return null;
        }
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            throw new PuzzleException($"{command}: --{name} \"{text}\" is not a whole number from {min} to {max}");
        }
        return n;
    }

    public ulong? ULong(string name)
    {
        if (!options.TryGetValue(name, out var text))
        {
            return null;
        }
        if (!ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            throw new PuzzleException($"{command}: --{name} \"{text}\" is not a whole number from 0 to {ulong.MaxValue}");
        }
        return n;
    }
}
