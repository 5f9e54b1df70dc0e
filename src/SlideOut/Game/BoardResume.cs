using System.Globalization;
using System.Text;
using SlideOut.Engine;
using SlideOut.Engine.Storage;

namespace SlideOut.Game;

/// <summary>
/// The level in play, exactly: its blocks' cells, the move count and the undo list, written after every move (through
/// a temporary file and a rename, so a kill leaves the last whole state) and laid out again when the same level is
/// opened after a restart. One level is kept: the one played last. A won or replayed level starts afresh.
/// </summary>
public sealed class BoardResume
{
    private const string Magic = "slideout-resume 1";

    private readonly string _file;

    public BoardResume(string file) => _file = file;

    /// <summary>What was kept of one level.</summary>
    public sealed record State(int Mode, int Stage, string Check, int Moves, List<(int x, int y)> Cells, List<(int block, int x, int y)> Undo);

    /// <summary>A short fingerprint of a level's text, so a level whose text changed is not laid out from another's cells.</summary>
    public static string Fingerprint(string levelText)
    {
        // FNV-1a: stable across runs and machines, unlike string.GetHashCode.
        ulong h = 14695981039346656037UL;
        foreach (char c in levelText) { h ^= c; h *= 1099511628211UL; }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>Writes the board's state now; a failure is logged and play goes on.</summary>
    public void Save(State s)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(Magic).Append('\n');
        sb.Append("level=").Append(s.Mode.ToString(inv)).Append(':').Append(s.Stage.ToString(inv)).Append('\n');
        sb.Append("check=").Append(s.Check).Append('\n');
        sb.Append("moves=").Append(s.Moves.ToString(inv)).Append('\n');
        sb.Append("cells=").AppendJoin(';', s.Cells.Select(c => c.x.ToString(inv) + "," + c.y.ToString(inv))).Append('\n');
        sb.Append("undo=").AppendJoin(';', s.Undo.Select(u => u.block.ToString(inv) + ":" + u.x.ToString(inv) + "," + u.y.ToString(inv))).Append('\n');
        try
        {
            AtomicFile.Replace(_file, sb.ToString());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogWarning($"The level in play could not be kept in {_file}: {ex.Message}");
        }
    }

    /// <summary>Forgets the level in play (it was won or started again).</summary>
    public void Clear()
    {
        try { File.Delete(_file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogWarning($"The kept level in {_file} could not be removed: {ex.Message}");
        }
    }

    /// <summary>The kept state, or null when there is none or it cannot be read (a damaged file is set aside, never trusted).</summary>
    public State? Load()
    {
        try
        {
            var info = new FileInfo(_file);
            if (!info.Exists || info.LinkTarget != null || info.Length > 64 * 1024) return null;
            var lines = File.ReadAllLines(_file);
            if (lines.Length < 6 || lines[0] != Magic) throw new FormatException("not a resume file");
            string Value(int i, string key) => lines[i].StartsWith(key + "=", StringComparison.Ordinal) ? lines[i][(key.Length + 1)..] : throw new FormatException("missing " + key);
            var level = Value(1, "level").Split(':');
            if (level.Length != 2) throw new FormatException("level");
            int mode = Int(level[0]), stage = Int(level[1]);
            string check = Value(2, "check");
            int moves = Int(Value(3, "moves"));
            var cells = Split(Value(4, "cells")).Select(Cell).ToList();
            var undo = Split(Value(5, "undo")).Select(u =>
            {
                int colon = u.IndexOf(':');
                if (colon <= 0) throw new FormatException("undo");
                var (x, y) = Cell(u[(colon + 1)..]);
                return (Int(u[..colon]), x, y);
            }).ToList();
            if (moves < 0 || cells.Count == 0) throw new FormatException("counts");
            return new State(mode, stage, check, moves, cells, undo);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        catch (FormatException ex)
        {
            EngineConsole.LogWarning($"The kept level in {_file} cannot be read ({ex.Message}); the level starts afresh.");
            Clear();
            return null;
        }
    }

    private static IEnumerable<string> Split(string s) => s.Length == 0 ? Array.Empty<string>() : s.Split(';');

    private static int Int(string s) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : throw new FormatException($"'{s}' is not a number");

    private static (int, int) Cell(string s)
    {
        var p = s.Split(',');
        if (p.Length != 2) throw new FormatException($"'{s}' is not a cell");
        int x = Int(p[0]), y = Int(p[1]);
        if (x < 0 || x > 5 || y < 0 || y > 5) throw new FormatException($"cell {s} is off the board");
        return (x, y);
    }
}
