/*
 * Builds the popup once at install, hands it the key bindings, and connects it to the shared
 * context. The help key and the close button both go through the context's popup manager by the
 * popup's id, so neither holds the popup itself.
 */
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.UI;
using static SlideOut.Scene.UiBuilder;

namespace SlideOut.Scene;

/// <summary>The keys overlay: F1 or ? on any screen shows that screen's keys.</summary>
public sealed class HelpInstaller : ISceneInstaller
{
    public void Install(SceneContext context)
    {
        var obj = GameObject.CreateUI("PopupHelp", context.PopupLayer);
        obj.rectTransform!.Stretch();
        var popup = obj.AddComponent<HelpPopup>();
        popup.bindings = context.KeyBindings;
        var panel = Rect("Panel", obj.transform, Centre, Vector2.Zero, new Vector2(940, 1300));
        Picture(panel, GameArt.PopupPanel, sliced: true, raycast: true);
        popup.panel = panel;
        var title = Label(Rect("Title", panel, Top, new Vector2(0, -110), new Vector2(800, 120)), "", 84, ArtPalette.Ink);
        LocalizedText.Keep(title, "help_title", "KEYS");
        // Centred 40 below the middle and 960 tall, the text spans -520 to 440 in a panel of ±650,
        // leaving 210 above for the title.
        popup.body = Label(Rect("Body", panel, Centre, new Vector2(0, -40), new Vector2(820, 960)), "", 46, ArtPalette.Ink);
        popup.body.alignment = TextAnchor.MiddleLeft;
        var close = RoundButton("CloseButton", panel, Top, new Vector2(380, -60), 130, ButtonColour.Red, IconKind.Close, out _);
        close.onClick.AddListener(() => context.Popups.Hide(HelpPopup.PopupId));
        popup.closeControl = close;
        // The close button is the only control built here, so it fills both roles.
        popup.mainControl = close;
        context.AddPopup(popup);
        // The screen id is read at each call, not at install, so the popup gets the screen current
        // at that moment, or an empty string when there is none.
        context.Keys.help = () => context.Popups.Show(HelpPopup.PopupId, context.Screens.CurrentId ?? "");
    }
}
