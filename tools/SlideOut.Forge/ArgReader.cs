/*
 * Splits the arguments of one command into positionals and named options. The constructor does all
 * the parsing and rejects bad syntax, so a constructed reader holds only known options, each with
 * one value. Commands then check the positional count and fetch typed values, where null means
 * "not given" and a bad value throws a PuzzleException.
 */
using System.Globalization;
using SlideOut.Puzzles;

namespace SlideOut.Forge;

/// <summary>Positional arguments and "--name value" options of one command; unknown or repeated options are errors.</summary>
internal sealed class ArgReader
{
    private readonly List<string> _positional = [];
    private readonly Dictionary<string, string> _options = new(StringComparer.Ordinal);
    private readonly string _command;

    /// <summary>
    /// The enumerator is driven by hand because an option also consumes the element after it. Only
    /// a leading "--" marks an option, so "-x" is a positional.
    /// </summary>
    public ArgReader(string command, IEnumerable<string> args, params string[] known)
    {
        this._command = command;
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            var a = e.Current;
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                _positional.Add(a);
                continue;
            }
            var name = a[2..];
            if (!known.Contains(name))
            {
                throw new PuzzleException($"{command}: unknown option \"{a}\"; known: {(known.Length == 0 ? "none" : string.Join(", ", known.Select(k => "--" + k)))}");
            }
            // The next argument is taken as it stands, even if it starts with "--".
            if (!e.MoveNext())
            {
                throw new PuzzleException($"{command}: option \"{a}\" needs a value");
            }
            if (!_options.TryAdd(name, e.Current))
            {
                throw new PuzzleException($"{command}: option \"{a}\" given twice");
            }
        }
    }

    public IReadOnlyList<string> Positional => _positional;

    public void ExpectPositional(int min, int max, string usage)
    {
        if (_positional.Count < min || _positional.Count > max)
        {
            throw new PuzzleException($"{_command}: expected {usage}, got {_positional.Count} argument(s)");
        }
    }

    /// <summary>
    /// Names are given without dashes. A name missing from the constructor's known list just yields
    /// null here, so the two must be kept in step.
    /// </summary>
    public string? Text(string name) => _options.GetValueOrDefault(name);

    /// <summary>
    /// Both bounds are inclusive. Null is returned only when the option is absent, which lets
    /// callers supply a default with "??"; unreadable or out-of-range text throws.
    /// </summary>
    public int? Int(string name, int min, int max)
    {
        if (!_options.TryGetValue(name, out var text))
        {
            return null;
        }
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            throw new PuzzleException($"{_command}: --{name} \"{text}\" is not a whole number from {min} to {max}");
        }
        return n;
    }

    /// <summary>
    /// Covers the full 64-bit range, which Int cannot; "-1" is rejected.
    /// </summary>
    public ulong? ULong(string name)
    {
        if (!_options.TryGetValue(name, out var text))
        {
            return null;
        }
        if (!ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            throw new PuzzleException($"{_command}: --{name} \"{text}\" is not a whole number from 0 to {ulong.MaxValue}");
        }
        return n;
    }
}
