using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.UI;
using SlideOut.UI;

namespace SlideOut.Scene;

/// <summary>Small builders of interface pieces in the game's one look: placed rectangles, pictures, labels and buttons.</summary>
public static class UiBuilder
{
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Color LabelShadow = new(0.12f, 0.08f, 0.35f, 0.55f);

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = Centre;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Picture(RectTransform rt, Sprite sprite, bool sliced = false, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.type = sliced ? Image.Type.Sliced : Image.Type.Simple;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A bold centred one-line label; with <paramref name="bestFit"/> it shrinks (to half size at most) to fit its rectangle.</summary>
    public static Text Label(RectTransform rt, string text, float size, Color color, float shadow = 0f, bool bestFit = true)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.fontStyle = FontStyle.Bold;
        t.alignment = TextAnchor.MiddleCenter;
        t.wrap = false;
        t.resizeTextForBestFit = bestFit;
        t.resizeTextMaxSize = size;
        t.resizeTextMinSize = size * 0.5f;
        if (shadow > 0)
        {
            var sh = rt.gameObject.AddComponent<Shadow>();
            sh.effectColor = LabelShadow;
            sh.effectDistance = new Vector2(0, -shadow);
        }
        return t;
    }

    /// <summary>A <see cref="Label"/> showing the text of <paramref name="tag"/>, kept in the active language (<paramref name="english"/> while no table has the tag).</summary>
    public static Text LocalLabel(RectTransform rt, string tag, string? english, float size, Color color, float shadow = 0f, bool bestFit = true)
    {
        var text = Label(rt, LocalizedText.Get(tag, english), size, color, shadow, bestFit);
        LocalizedText.Keep(text, tag, english);
        return text;
    }

    /// <summary>A round button with an icon; it clicks.</summary>
    public static Button RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size, ButtonColour colour, IconKind icon, out Image iconImage)
    {
        var rt = Rect(name, parent, anchor, position, new Vector2(size, size));
        var face = Picture(rt, GameArt.RoundButton(colour), raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        rt.gameObject.AddComponent<ButtonSound>();
        iconImage = Picture(Rect("Icon", rt, Centre, new Vector2(0, size * 0.03f), new Vector2(size * 0.58f, size * 0.58f)), GameArt.Icon(icon));
        return button;
    }

    /// <summary>A wide button with an icon and a caption; it clicks.</summary>
    public static Button WideButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, ButtonColour colour, IconKind icon, string caption)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var face = Picture(rt, GameArt.Button(colour), sliced: true, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        rt.gameObject.AddComponent<ButtonSound>();
        float icon0 = size.Y * 0.5f;
        Picture(Rect("Icon", rt, Centre, new Vector2(-size.X * 0.5f + icon0 * 0.5f + 40, 6), new Vector2(icon0, icon0)), GameArt.Icon(icon));
        Label(Rect("Label", rt, Centre, new Vector2(icon0 * 0.5f + 10, 8), new Vector2(size.X - icon0 - 90, size.Y * 0.7f)), caption, size.Y * 0.36f, ArtPalette.TextLight, 5);
        return button;
    }

    /// <summary>
    /// A full-window screen of type <typeparamref name="T"/> under <paramref name="layer"/>: switched off until
    /// shown, fading in and out, with a child kept inside the window's safe area (<paramref name="safe"/>).
    /// </summary>
    public static T ScreenShell<T>(string name, Transform layer, out GameObject safe) where T : ScreenBase, new()
    {
        var obj = GameObject.CreateUI(name, layer);
        obj.rectTransform!.Stretch();
        obj.SetActive(false);
        var screen = obj.AddComponent<T>();
        screen.transition = ScreenBase.TransitionKind.Fade;
        screen.transitionDuration = 0.25f;
        safe = GameObject.CreateUI("Safe", obj.transform);
        safe.AddComponent<SafeArea>();
        return screen;
    }
}
