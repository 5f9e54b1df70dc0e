/*
 * Sets up the play recorder and the two places its results are reached from. Install creates the
 * recorder first, because the screen made by Build holds a reference to it, then registers the
 * screen and adds the star total to the main screen, whose button shows the records screen by its
 * id. Build makes one text line per pack from the modes present at that moment, so packs have to
 * be added before this runs. The texts are left empty here for the screen to fill.
 */
using System.Globalization;
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.UI;
using static SlideOut.Scene.UiBuilder;

namespace SlideOut.Scene;

/// <summary>
/// The player's records: the recorder on the board, the records screen (screen "records") and, on the main
/// screen, the star total, which opens it.
/// </summary>
public sealed class RecordsInstaller : ISceneInstaller
{
    public void Install(SceneContext context)
    {
        var recorderObj = new GameObject("Records");
        recorderObj.transform.SetParent(context.Root.transform, false);
        var records = recorderObj.AddComponent<PlayRecords>();
        records.board = context.Board;
        records.game = context.Game;
        // Registered as a service, so other features can reach the same recorder through the
        // context.
        context.Services.Set(records);

        var screen = Build(context, records);
        context.AddScreen(screen);
        AddStarTotal(context, screen);
        // Summed over the levels of every mode each time the figure is read, so modes added to
        // AllLevels later count as well.
        context.Stats.Add("records_won", () => PlayRecords.Sum(context.Game.AllLevels.Values.SelectMany(l => l)).Won.ToString(CultureInfo.InvariantCulture));
        context.Stats.Add("time_played_s", () => records.TimePlayed.ToString("0", CultureInfo.InvariantCulture));
    }

    private static RecordsScreen Build(SceneContext context, PlayRecords records)
    {
        var screen = ScreenShell<RecordsScreen>("RecordsScreen", context.ScreenLayer, out var safe);
        screen.game = context.Game;
        screen.records = records;
        var area = safe.transform;
        var back = RoundButton("BackButton", area, Top, new Vector2(-400, -125), 150, ButtonColour.Blue, IconKind.Back, out _);
        back.onClick.AddListener(screen.GoBack);
        var title = Label(Rect("Title", area, Top, new Vector2(0, -255), new Vector2(960, 130)), "", 104, ArtPalette.TextLight, 8);
        LocalizedText.Keep(title, "records_title", "RECORDS");

        var overallPlate = Rect("Overall", area, Top, new Vector2(0, -470), new Vector2(960, 230));
        Picture(overallPlate, GameArt.Plate, sliced: true);
        screen.overall = Label(Rect("Text", overallPlate, Centre, Vector2.Zero, new Vector2(900, 200)), "", 56, ArtPalette.TextLight, 4);

        var packsPlate = Rect("Packs", area, Top, new Vector2(0, -900), new Vector2(960, 560));
        Picture(packsPlate, GameArt.Plate, sliced: true);
        // At least one line is made even when there are no packs, so the screen's list of lines is
        // never empty.
        int packs = Math.Max(1, context.Game.gameModeInfors.Count);
        // Lines are 90 high until they no longer fit the 520 units left inside the plate's
        // margins: 5 packs keep 90, while 8 packs get 65 each.
        float lineHeight = Math.Min(90f, 520f / packs);
        for (int p = 0; p < packs; p++)
        {
            // The half step puts the position at the middle of the line, below a 20 unit margin:
            // with 65 high lines the first is at -52.5 and the second at -117.5.
            var line = Label(Rect("Pack" + p, packsPlate, Top, new Vector2(0, -20 - lineHeight * (p + 0.5f)), new Vector2(900, lineHeight)), "", 44, ArtPalette.TextLight, 3);
            line.alignment = TextAnchor.MiddleLeft;
            screen.packLines.Add(line);
        }

        var levelPlate = Rect("LastLevel", area, Top, new Vector2(0, -1360), new Vector2(960, 260));
        Picture(levelPlate, GameArt.Plate, sliced: true);
        screen.lastLevel = Label(Rect("Text", levelPlate, Centre, Vector2.Zero, new Vector2(900, 220)), "", 48, ArtPalette.TextLight, 4);

        // A window wider than tall: the totals and the last level played on the left, the packs on the right.
        var wide = screen.gameObject.AddComponent<WideLayout>();
        wide.scaler = context.Scaler;
        // Distance of each column's centre from the middle of the window. Plates 960 wide then run
        // from 40 to 1000 on either side, leaving a gap of 80 between the columns.
        const float column = 520f;
        wide.Place(back.gameObject.rectTransform!, UiPlacement.At(Top, new Vector2(-2 * column + 75, -125), new Vector2(150, 150)));
        wide.Place(overallPlate, UiPlacement.At(Top, new Vector2(-column, -470), overallPlate.sizeDelta));
        // The last level moves up under the totals: those end at -585 and this plate starts at
        // -635. The packs plate on the right spans about the same height as the two together.
        wide.Place(levelPlate, UiPlacement.At(Top, new Vector2(-column, -765), levelPlate.sizeDelta));
        wide.Place(packsPlate, UiPlacement.At(Top, new Vector2(column, -625), packsPlate.sizeDelta));
        return screen;
    }

    // The star total on the main screen, under the tagline; a press opens the records.
    private static void AddStarTotal(SceneContext context, RecordsScreen records)
    {
        // The main screen must be registered before this installer runs. Otherwise neither the
        // star total nor its "star_total" figure is added, and the records screen itself still
        // works.
        if (context.Screens.Find(MainScreen.ScreenId) is not { } main) return;
        var plate = Rect("StarTotal", main.transform, Top, new Vector2(0, -1030), new Vector2(380, 96));
        // The plate takes raycasts because it is the button's face: without that a press on it
        // would not reach the button.
        var face = Picture(plate, GameArt.Plate, sliced: true, raycast: true);
        var button = plate.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        plate.gameObject.AddComponent<ButtonSound>();
        Picture(Rect("Star", plate, Centre, new Vector2(-130, 2), new Vector2(72, 72)), GameArt.StarLit);
        var text = Label(Rect("Text", plate, Centre, new Vector2(40, 4), new Vector2(250, 80)), "", 54, ArtPalette.TextLight, 4);
        var shown = plate.gameObject.AddComponent<StarTotalLabel>();
        shown.game = context.Game;
        shown.label = text;
        button.onClick.AddListener(() => context.Screens.Show(RecordsScreen.ScreenId));
        context.Stats.Add("star_total", () => context.Game.totalStarEarnAllMode.ToString(CultureInfo.InvariantCulture));
    }
}
