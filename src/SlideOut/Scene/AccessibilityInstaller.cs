using System.Globalization;
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Storage;
using SlideOut.UI;

namespace SlideOut.Scene;

/// <summary>
/// The player's accessibility choices: the blocks' colour set, the interface scale and reduced motion, each a
/// row of the settings screen saved the moment it changes and applied again at the next start.
/// </summary>
public sealed class AccessibilityInstaller : ISceneInstaller
{
    public const string ReducedMotionKey = "ReducedMotion";
    public const string InterfaceScaleKey = "InterfaceScale";

    /// <summary>The interface scales offered, in per cent.</summary>
    public static readonly IReadOnlyList<int> Scales = new[] { 100, 125, 150, 175, 200 };

    public void Install(SceneContext context)
    {
        var access = Accessibility.Of(context.Root.World);
        ApplyStored(access);

        var sets = new List<SettingChoice>
        {
            new(ColourSet.ColourSafe.Id, "colours_safe", "Colour-safe"),
            new(ColourSet.HighContrast.Id, "colours_contrast", "High contrast"),
            new(ColourSet.Classic.Id, "colours_classic", "Classic"),
        };
        if (Prefs.IsOpen && Prefs.GetInt(BlockLook.MarksKey, 1) == 0) context.Look.Use(context.Look.Set, marks: false);
        // Each row shows what is in use (a choice given on the command line too) and stores a change at once.
        context.Settings.Add(new ChoiceSetting("colours", "setting_colours", "Block colours", sets, () => context.Look.Set.Id, id =>
        {
            if (Prefs.IsOpen) Prefs.SetString(BlockLook.ColourSetKey, id);
            context.Look.Use(ColourSet.Find(id));
        }));
        context.Settings.Add(new ToggleSetting("marks", "setting_marks", "Block marks", () => context.Look.Marks, on =>
        {
            if (Prefs.IsOpen) Prefs.SetInt(BlockLook.MarksKey, on ? 1 : 0);
            context.Look.Use(context.Look.Set, on);
        }));
        var scales = Scales.Select(p => new SettingChoice(p.ToString(CultureInfo.InvariantCulture), "", p.ToString(CultureInfo.InvariantCulture) + " %")).ToList();
        context.Settings.Add(new ChoiceSetting("scale", "setting_scale", "Text size", scales,
            () => ((int)MathF.Round(access.InterfaceScale * 100)).ToString(CultureInfo.InvariantCulture), v =>
            {
                if (Prefs.IsOpen) Prefs.SetString(InterfaceScaleKey, v);
                access.InterfaceScale = Percent(v) / 100f;
            }));
        context.Settings.Add(new ToggleSetting("motion", "setting_reduced_motion", "Reduced motion", () => access.ReducedMotion, on =>
        {
            if (Prefs.IsOpen) Prefs.SetInt(ReducedMotionKey, on ? 1 : 0);
            access.ReducedMotion = on;
        }));

        // Choices given on the command line hold for this run only.
        var options = context.Options;
        if (options.ColourSet != null) context.Look.Use(ColourSet.Find(options.ColourSet));
        if (options.TextSize is { } pct) access.InterfaceScale = Percent(pct.ToString(CultureInfo.InvariantCulture)) / 100f;
        if (options.ReducedMotion) access.ReducedMotion = true;

        context.Stats.Add("colour_set", () => context.Look.Set.Id);
        context.Stats.Add("interface_scale", () => access.InterfaceScale.ToString("0.##", CultureInfo.InvariantCulture));
        context.Stats.Add("reduced_motion", () => access.ReducedMotion ? "on" : "off");
    }

    /// <summary>The stored scale and motion choice (the colour set is read when the block pictures are made).</summary>
    private static void ApplyStored(Accessibility access)
    {
        if (!Prefs.IsOpen) return;
        access.ReducedMotion = Prefs.GetInt(ReducedMotionKey, 0) == 1;
        access.InterfaceScale = Percent(Prefs.GetString(InterfaceScaleKey, "100")) / 100f;
    }

    // A stored value that is not one of the offered scales counts as 100 %.
    private static int Percent(string stored) =>
        int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) && Scales.Contains(p) ? p : 100;
}
