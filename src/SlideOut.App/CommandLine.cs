/*
 * Turns the argument list into one SceneOptions record, or stops with an OptionsException that
 * names the option at fault. Parse walks the arguments once, splits off a value written after '=',
 * and lets the case for each option fetch, check and store its value through a copy of the record.
 * Conflicts between options are tested only after the loop, so their order on the command line
 * does not matter. Level codes and share pictures are read during parsing through ReadLevel, which
 * turns a puzzle error into an option error.
 */
using System.Globalization;
using SlideOut.Puzzles;
using SlideOut.Scene;
using SlideOut.Engine.Localization;
using SlideOut.Services.Languages;
using SlideOut.Services.Sharing;

namespace SlideOut.App;

/// <summary>Reads the command line into <see cref="SceneOptions"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// Text only: Parse does not read it, so an option added there must be described here by hand.
    /// The options --version and --write-icons are listed too, but DesktopCommands.TryRun answers
    /// them and Parse has no case for them.
    /// </summary>
    public const string Usage =
        """
        Usage: SlideOut [options]

          --data-dir DIR       keep all saved state (preferences, logs, files) in DIR
                               (default: $XDG_DATA_HOME/slideout or ~/.local/share/slideout)
          --size WxH           window size, e.g. 540x960 (at least 360x640)
          --lang CODE          language of the texts: en, zh, es, pt, fr, de, it, ru, ja or ko
                               (default: the one chosen in the settings, else the system language)
          --frames N           quit after N frames
          --screenshot FILE    write a PNG of the last frame to FILE, then quit
          --stats              print key=value statistics at exit
          --stats-file FILE    keep the scene's key=value statistics in FILE while running
                               (rewritten every few frames; for scripts that wait on them)
          --verbose            show every console line, not only warnings and errors
          --level MODE:LEVEL   open straight into a level of a game mode
          --screen ID[:ARG]    open straight into a screen: packs, levels:MODE (a mode's
                               level pages), daily, settings, game[:MODE], main
          --code CODE          open a level on the game screen from its code (or a 36-character
                               board line of the public database), once it is proven solvable
          --open FILE          open the level a share picture (JPEG or PNG) carries in its QR code
          --ads MODE           on (default), off (no banner or interstitial), or the demo
                               ad network's fill: nofill, silent (loads never answer), offline
          --colours SET        the blocks' colours for this run: safe (default), contrast, classic
          --text-size PCT      interface text size for this run: 100, 125, 150, 175 or 200
          --reduced-motion     leave out decorative movement for this run
          --version            print the version and exit
          --write-icons DIR    write the desktop icons (PNG at the hicolor sizes, SVG) into DIR and exit
          --help               show this help

        ./run.sh --install puts the game in the desktop's menu (under your home); ./run.sh --uninstall
        takes it off again and keeps your progress.
        """;

    /// <summary>The options, or null when help was asked for. Throws <see cref="OptionsException"/> naming the bad option.</summary>
    public static SceneOptions? Parse(IReadOnlyList<string> args)
    {
        // Each option replaces this record with a changed copy, so when an option is repeated the
        // last value wins: --frames 5 --frames 9 gives 9.
        var o = new SceneOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            // Splits at the first '=', so --size=540x960 becomes --size and 540x960, and a value
            // may itself contain '='. The test eq > 2 demands a name after the dashes; --=x stays
            // whole and ends as an unknown option.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            // Fetches the option's value from behind '=' or from the next argument. Call it once
            // per option: in the second form it moves i forward, which also keeps the loop from
            // reading the value as an option. An inline value may be empty, as in --data-dir=, so
            // callers have to check for that.
            string Value()
            {
                if (inline != null) return inline;
                // A following argument that starts with two dashes counts as the next option, so
                // such a value has to be written with '='. A single dash is let through: --frames
                // -5 fails later, in the number check.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"option {a} needs a value");
                return args[++i];
            }
            // For options that are plain switches: --stats=1 is refused instead of having its
            // value silently dropped.
            void NoValue()
            {
                if (inline != null) throw new OptionsException($"option {a} takes no value");
            }
            switch (a)
            {
                case "--help":
                case "-h":
                    NoValue();
                    // Leaves at once, so later arguments are not checked: --help --frames 0
                    // returns null, while --frames 0 --help throws.
                    return null;
                case "--data-dir":
                {
                    var dir = Value();
                    if (dir.Trim().Length == 0) throw new OptionsException("option --data-dir needs a folder name");
                    if (dir.IndexOfAny(Path.GetInvalidPathChars()) >= 0) throw new OptionsException($"--data-dir '{dir}' is not a valid folder name");
                    // Only an existing file is refused here; a folder that does not exist yet is
                    // accepted.
                    if (File.Exists(dir)) throw new OptionsException($"--data-dir '{dir}' is a file, not a folder");
                    o = o with { DataDir = dir };
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    var (w, h) = ParseSize(v);
                    // SizeGiven records that the size was asked for, which Width and Height alone
                    // could not tell from their defaults.
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                }
                case "--lang":
                {
                    // Trimmed and lowered before the lookup, so EN is accepted and stored as en.
                    var v = Value().Trim().ToLowerInvariant();
                    if (!LocalizationTables.SupportedLanguages.Contains(v))
                        throw new OptionsException($"--lang '{v}' is not supported; use one of {string.Join(", ", LocalizationTables.SupportedLanguages)}");
                    o = o with { Language = v };
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None admits digits only, so signs, spaces and separators fail,
                    // and so does a number too large for an int, such as 3000000000.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                        throw new OptionsException($"--frames '{v}' must be a whole number above 0");
                    o = o with { Frames = n };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (v.Trim().Length == 0 || v.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                        throw new OptionsException($"--screenshot '{v}' is not a valid file name");
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new OptionsException($"--screenshot '{v}' must name a .png file");
                    if (Directory.Exists(v)) throw new OptionsException($"--screenshot '{v}' is a folder, not a file");
                    // The picture goes into a folder that is already there; none is made for it.
                    var folder = Path.GetDirectoryName(Path.GetFullPath(v));
                    // The folder comes from the full path, so a bare name such as shot.png is
                    // checked against the current directory.
                    if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
                        throw new OptionsException($"--screenshot '{v}': the folder '{folder}' does not exist");
                    o = o with { Screenshot = v };
                    break;
                }
                case "--stats-file":
                {
                    var v = Value();
                    if (v.Trim().Length == 0 || v.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                        throw new OptionsException($"--stats-file '{v}' is not a valid file name");
                    if (Directory.Exists(v)) throw new OptionsException($"--stats-file '{v}' is a folder, not a file");
                    o = o with { StatsFile = v };
                    break;
                }
                case "--stats":
                    NoValue();
                    o = o with { Stats = true };
                    break;
                case "--verbose":
                    NoValue();
                    o = o with { Verbose = true };
                    break;
                case "--level":
                {
                    var v = Value();
                    // The last colon separates the level, so a mode may contain colons: a:b:3 is
                    // mode a:b, level 3.
                    int colon = v.LastIndexOf(':');
                    // Refuses a missing colon (-1), one with nothing before it (0) and one with
                    // nothing after it.
                    if (colon <= 0 || colon == v.Length - 1)
                        throw new OptionsException($"--level '{v}' must look like MODE:LEVEL, e.g. 0:1");
                    var mode = v[..colon].Trim();
                    if (!int.TryParse(v[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level <= 0)
                        throw new OptionsException($"--level '{v}': the level after ':' must be a whole number above 0");
                    // Reached when only blanks stand before the colon, which the position test
                    // above lets through.
                    if (mode.Length == 0) throw new OptionsException($"--level '{v}': the mode before ':' is empty");
                    o = o with { LevelMode = mode, Level = level };
                    break;
                }
                case "--screen":
                {
                    // Which ids exist is the scene's to say: the application checks them once it is built.
                    var v = Value().Trim();
                    // Here the first colon separates: levels:0 gives the id levels and the
                    // argument 0, and further colons stay in the argument. Without a colon the
                    // argument is null, which is distinct from the empty one refused below.
                    int colon = v.IndexOf(':');
                    var id = (colon < 0 ? v : v[..colon]).Trim();
                    string? argument = colon < 0 ? null : v[(colon + 1)..].Trim();
                    // The length test is needed because All is true for an empty string.
                    if (id.Length == 0 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
                        throw new OptionsException($"--screen '{v}' must name a screen, e.g. packs or levels:0");
                    if (argument is { Length: 0 }) throw new OptionsException($"--screen '{v}': nothing follows ':'");
                    o = o with { StartScreen = id, StartMode = argument };
                    break;
                }
                case "--code":
                {
                    var v = Value();
                    // The read is passed as a lambda so that it runs inside ReadLevel's try block;
                    // called directly here, its PuzzleException would escape unconverted.
                    o = o with { Code = ReadLevel(v, () => LevelImport.Read(v, new Solver()), "--code") };
                    break;
                }
                case "--open":
                {
                    var v = Value();
                    // Fills the same Code field as --code, so from here on a picture is handled
                    // like a typed code.
                    o = o with { Code = ReadLevel(v, () => SharePictureReader.Read(v, new Solver()), "--open") };
                    break;
                }
                case "--ads":
                {
                    var v = Value().Trim().ToLowerInvariant();
                    if (!SceneOptions.AdsModes.Contains(v))
                        throw new OptionsException($"--ads '{v}' is not a mode; use {string.Join(", ", SceneOptions.AdsModes)}");
                    o = o with { Ads = v };
                    break;
                }
                case "--colours":
                {
                    var v = Value().Trim().ToLowerInvariant();
                    // The ids come from ColourSet.All, both for the check and for the message, so
                    // a new set is accepted without a change here.
                    if (!SlideOut.Content.ColourSet.All.Any(s => s.Id == v))
                        throw new OptionsException($"--colours '{v}' is not a colour set; use {string.Join(", ", SlideOut.Content.ColourSet.All.Select(s => s.Id))}");
                    o = o with { ColourSet = v };
                    break;
                }
                case "--text-size":
                {
                    // A trailing percent sign is optional: 150% and 150 both give 150.
                    var v = Value().Trim().TrimEnd('%');
                    // Parsing alone is not enough: 110 is a valid number but is refused unless
                    // Scales contains it.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var pct) || !AccessibilityInstaller.Scales.Contains(pct))
                        throw new OptionsException($"--text-size '{v}' is not offered; use {string.Join(", ", AccessibilityInstaller.Scales)}");
                    o = o with { TextSize = pct };
                    break;
                }
                case "--reduced-motion":
                    o = o with { ReducedMotion = true };
                    break;
                default:
                    // A leading dash decides the wording: --foo is an unknown option, foo an
                    // unexpected argument.
                    throw new OptionsException(a.StartsWith('-') ? $"unknown option {a}" : $"unexpected argument '{a}'");
            }
        }
        // Each of these options chooses what opens first, so only one choice can be honoured.
        // LevelMode stands for --level, since Level is set together with it.
        if (o.StartScreen != null && o.LevelMode != null) throw new OptionsException("--screen and --level cannot be used together");
        if (o.Code != null && (o.StartScreen != null || o.LevelMode != null)) throw new OptionsException("--code and --open open a level of their own: they cannot be used with --screen or --level");
        return o;
    }

    // A level that is not proven solvable never reaches the window: the reason is the option's error. What the
    // scene gets is the level's own code, so the picture is not read twice.
    private static string ReadLevel(string value, Func<ImportedLevel> read, string option)
    {
        try
        {
            return read().Code;
        }
        catch (PuzzleException e)
        {
            // Only PuzzleException is converted; other exceptions pass through unchanged. The
            // option's name is put in front because --code and --open share this method.
            throw new OptionsException($"{option}: {e.Message}");
        }
    }

    /// <summary>The largest window side: a 4K screen's width, with room for a portrait 4K window.</summary>
    public const int MaxWindowSide = 4096;

    /// <summary>
    /// Returns width and height, both within the limits, or throws. Lowering the text first lets
    /// 540X960 through, and a third part as in 540x960x2 fails the count.
    /// </summary>
    private static (int w, int h) ParseSize(string v)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length != 2 ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new OptionsException($"--size '{v}' must look like WIDTHxHEIGHT, e.g. 540x960");
        // The minimum is tied to each side, not to the area: 640x360 is refused because its height
        // is below 640.
        if (w < 360 || h < 640) throw new OptionsException($"--size '{v}' is too small; the smallest window is 360x640");
        // The limit itself is allowed, so 4096x4096 passes and 4097 on either side does not.
        if (w > MaxWindowSide || h > MaxWindowSide)
            throw new OptionsException($"--size '{v}' is too large; the largest window is {MaxWindowSide}x{MaxWindowSide}");
        return (w, h);
    }
}
