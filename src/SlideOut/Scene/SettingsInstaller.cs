using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.Storage;
using SlideOut.Engine.UI;
using SlideOut.UI;
using static SlideOut.Scene.UiBuilder;

namespace SlideOut.Scene;

/// <summary>
/// The settings screen (screen "settings", the gear on the main screen): a row for each setting the features
/// register through <see cref="SceneContext.Settings"/>, each saved the moment it changes; this installer adds
/// the language row.
/// </summary>
public sealed class SettingsInstaller : ISceneInstaller
{
    /// <summary>The language chosen on the settings screen, used at start unless <c>--lang</c> says otherwise.</summary>
    public const string LanguageKey = "Language";

    public const float RowWidth = 960, RowHeight = 116, RowGap = 14;

    /// <summary>Where the scrolling list of rows starts below the top of the safe area, and its margin at the bottom.</summary>
    public const float ListTop = 345, ListBottom = 40;

    public void Install(SceneContext context)
    {
        var screen = Build(context);
        context.AddScreen(screen);
        context.MainMenu.Add("SettingsButton", IconKind.Settings, ButtonColour.Purple, () => context.Screens.Show(SettingsScreen.ScreenId));

        var languages = LocalizationTables.SupportedLanguages.Select(code => new SettingChoice(code, "", NativeName(code))).ToList();
        context.Settings.Add(new ChoiceSetting("language", "setting_language", "Language", languages,
            () => LocalizationTables.Language,
            code =>
            {
                LocalizationTables.LanguageOverride = code;
                if (Prefs.IsOpen) Prefs.SetString(LanguageKey, code);
            }));
        context.Stats.Add("settings_rows", () => context.Settings.Rows.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The stored language, applied before anything shows a text, unless the command line chose one.</summary>
    public static void ApplyStoredLanguage(SceneOptions options)
    {
        if (options.Language != null || !Prefs.IsOpen) return;
        var stored = Prefs.GetString(LanguageKey);
        if (stored.Length > 0 && LocalizationTables.SupportedLanguages.Contains(stored)) LocalizationTables.LanguageOverride = stored;
    }

    // A language is named in itself, so a player who cannot read the current one still finds theirs.
    private static string NativeName(string code) => code switch
    {
        "en" => "English",
        "zh" => "中文",
        "de" => "Deutsch",
        "fr" => "Français",
        "es" => "Español",
        "pt" => "Português",
        "it" => "Italiano",
        "ru" => "Русский",
        "ja" => "日本語",
        "ko" => "한국어",
        "ar" => "العربية",
        "hi" => "हिन्दी",
        "tr" => "Türkçe",
        _ => code,
    };

    private static SettingsScreen Build(SceneContext context)
    {
        var screen = ScreenShell<SettingsScreen>("SettingsScreen", context.ScreenLayer, out var safe);
        screen.rows = context.Settings;
        var area = safe.transform;
        var back = RoundButton("BackButton", area, Top, new Vector2(-400, -125), 150, ButtonColour.Blue, IconKind.Back, out _);
        back.onClick.AddListener(screen.GoBack);
        Picture(Rect("TitleIcon", area, Top, new Vector2(0, -115), new Vector2(140, 140)), GameArt.Icon(IconKind.Settings));
        var title = Label(Rect("Title", area, Top, new Vector2(0, -255), new Vector2(960, 130)), "", 104, ArtPalette.TextLight, 8);
        LocalizedText.Keep(title, "settings_title", "SETTINGS");

        // The rows scroll when there are more than the window holds.
        var view = GameObject.CreateUI("RowList", area).rectTransform!;
        view.anchorMin = Vector2.Zero;
        view.anchorMax = Vector2.One;
        view.offsetMin = new Vector2(0, ListBottom);
        view.offsetMax = new Vector2(0, -ListTop);
        var surface = view.gameObject.AddComponent<Image>();
        surface.color = Color.Clear;
        surface.raycastTarget = true;
        view.gameObject.AddComponent<RectMask2D>();
        var list = GameObject.CreateUI("Rows", view).rectTransform!;
        list.anchorMin = new Vector2(0, 1);
        list.anchorMax = new Vector2(1, 1);
        list.pivot = new Vector2(0.5f, 1);
        list.sizeDelta = Vector2.Zero;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = list;
        scroll.horizontal = false;
        scroll.vertical = true;
        screen.list = list;
        screen.buildRow = BuildRow;
        Wide(context, screen, back, list);
        return screen;
    }

    /// <summary>Gap between the two columns of rows in a wide window.</summary>
    public const float ColumnGap = 80f;

    // A window wider than tall: the rows two to a line, and the back control at the left of them; a tall window
    // keeps one column.
    private static void Wide(SceneContext context, SettingsScreen screen, Button back, RectTransform list)
    {
        var layout = screen.gameObject.AddComponent<WideLayout>();
        layout.scaler = context.Scaler;
        float width = 2 * RowWidth + ColumnGap;
        layout.Place(back.gameObject.rectTransform!, UiPlacement.At(Top, new Vector2(-width / 2 + 75, -125), new Vector2(150, 150)));
        void LayOut()
        {
            var views = screen.Views;
            bool wide = layout.IsWide;
            int perColumn = wide ? (views.Count + 1) / 2 : views.Count;
            for (int i = 0; i < views.Count; i++)
            {
                // In reading order, two to a line: Tab still goes through the rows in the order they were added.
                int column = wide ? i % 2 : 0, place = wide ? i / 2 : i;
                float x = wide ? (column - 0.5f) * (RowWidth + ColumnGap) : 0;
                views[i].gameObject.rectTransform!.anchoredPosition = new Vector2(x, RowY(place));
            }
            list.sizeDelta = new Vector2(0, perColumn * (RowHeight + RowGap));
        }
        layout.arranged = (_, _) => LayOut();
        screen.layOutRows = LayOut;
    }

    private static float RowY(int index) => -(RowGap + RowHeight) * 0.5f - index * (RowHeight + RowGap);

    // A light plate across the screen: the label on the left, the value on a control on the right.
    private static SettingRowView BuildRow(SettingRow row, int index, RectTransform list)
    {
        var plate = Rect("Row_" + row.Id, list, Top, new Vector2(0, RowY(index)), new Vector2(RowWidth, RowHeight));
        list.sizeDelta = new Vector2(0, (index + 1) * (RowHeight + RowGap));
        Picture(plate, GameArt.Plate, sliced: true);
        var view = plate.gameObject.AddComponent<SettingRowView>();
        view.row = row;
        view.label = Label(Rect("Label", plate, Centre, new Vector2(-205, 4), new Vector2(500, 96)), row.Label, 50, ArtPalette.TextLight, 4);
        view.label.alignment = TextAnchor.MiddleLeft;

        var control = Rect("Control", plate, Centre, new Vector2(250, 0), new Vector2(400, 100));
        var face = Picture(control, GameArt.Button(ButtonColour.Blue), sliced: true, raycast: true);
        var button = control.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        control.gameObject.AddComponent<ButtonSound>();
        view.control = button;
        view.value = Label(Rect("Value", control, Centre, new Vector2(0, 5), new Vector2(360, 80)), row.ShownValue, 46, ArtPalette.TextLight, 4);
        return view;
    }
}
