using System.Collections;
using System.Diagnostics;
using System.Text;
using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Services.Sharing;

/// <summary>
/// The picture a win is shared as: the won board seen by a camera of its own, under a header naming the pack and the
/// level with the stars earned, over the strip with the line of text and the QR code. It is drawn into a texture
/// of <see cref="Width"/> × <see cref="Height"/> pixels whatever the window's size, never read from the screen, so
/// it holds no ad, no dimmed popup background and no stale header of the game screen. The picture is drawn once
/// and reused while its texts, its code and the board stay the same.
/// </summary>
public class SharePicture : Component
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public SharePicture? _instance;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    public const int Width = 750;
    public const int Height = 1000;
    public const int HeaderHeight = 150;
    public const int StripHeight = 210;

    /// <summary>The world units the board's camera shows from bottom to top (the board is 6.84 units square).</summary>
    public const float BoardViewUnits = 7.5f;

    private static SharePicture? _instance
    {
        get => Scoped.Value._instance;
        set => Scoped.Value._instance = value;
    }

    /// <summary>The camera that draws the board into <see cref="rt"/>; the picture's canvas is drawn through it.</summary>
    public Camera? captureCamera;

    public RenderTexture? rt;
    public Text? titleText;
    public Text? lineText;

    /// <summary>The line under it, inviting to scan the code.</summary>
    public Text? scanText;
    public Image? qrImage;

    /// <summary>The earned stars' pictures, first to third; a star not earned shows its unlit picture under it.</summary>
    public List<Image> litStars = new();

    /// <summary>The board's objects, whose places the picture shows (a moved block draws it anew).</summary>
    public Transform? board;

    /// <summary>Makes the QR code's picture for a text (kept in a field so that the scene decides how).</summary>
    public Func<string, Sprite>? makeQr;

    /// <summary>The picture last drawn.</summary>
    public Texture2D? picture;

    private string _qrContent = "";
    private string? _drawnKey;

    /// <summary>Pictures drawn so far (a reused picture is not drawn again).</summary>
    public int Renders { get; private set; }

    /// <summary>Milliseconds the last draw's read of the picture took on the main thread (0 when reused).</summary>
    public double LastReadMs { get; private set; }

    /// <summary>The scene's share picture.</summary>
    public static SharePicture Instance
    {
        get
        {
            if (_instance == null || _instance.destroyed || _instance.gameObject.World != World.Current)
                _instance = World.Current.FindObjectOfType<SharePicture>(true) ?? throw new InvalidOperationException("the scene has no SharePicture");
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (_instance == null || _instance.destroyed || _instance.gameObject.World != gameObject.World) _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        rt?.Release();
    }

    /// <summary>What the header says and shows: the pack and level, and how many of three stars were earned.</summary>
    public void SetWin(string title, int stars)
    {
        if (titleText != null) titleText.text = title ?? "";
        for (int i = 0; i < litStars.Count; i++) litStars[i].gameObject.SetActive(i < stars);
    }

    /// <summary>The strip's line of text.</summary>
    public void SetLine(string text)
    {
        if (lineText != null) lineText.text = text ?? "";
    }

    /// <summary>The QR code's text (see <see cref="ShareQrContent"/>); an empty text shows no code.</summary>
    public void SetQr(string content)
    {
        content ??= "";
        if (content == _qrContent && (content.Length == 0 || qrImage?.sprite != null)) return;
        _qrContent = content;
        if (qrImage == null) return;
        qrImage.sprite = content.Length > 0 && makeQr != null ? makeQr(content) : null;
        qrImage.gameObject.SetActive(qrImage.sprite != null);
    }

    /// <summary>The QR code's text now.</summary>
    public string QrContent => _qrContent;

    private string _boardKey = "";

    // Everything the picture shows, as one text: equal keys draw equal pictures. The board counts as it was last
    // seen with blocks on it: a won board empties a moment after the win, and the picture keeps the won position.
    private string Key()
    {
        var key = new StringBuilder();
        key.Append(titleText?.text).Append('\n').Append(lineText?.text).Append('\n').Append(scanText?.text).Append('\n').Append(_qrContent).Append('\n');
        foreach (var s in litStars) key.Append(s.gameObject.activeSelf ? '*' : '-');
        key.Append(board != null && board.gameObject.activeInHierarchy ? "|board:" : "|no board:");
        if (board != null && board.gameObject.activeInHierarchy)
        {
            var places = new StringBuilder();
            AppendPlaces(board, places);
            if (places.Length > 0) _boardKey = places.ToString();
        }
        return key.Append(_boardKey).ToString();
    }

    private static void AppendPlaces(Transform t, StringBuilder key)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.gameObject.activeSelf) continue;
            var p = c.position;
            key.Append(FormattableString.Invariant($";{c.gameObject.name}@{p.X:0.###},{p.Y:0.###}"));
        }
    }

    /// <summary>
    /// Draws the picture (or reuses the last one when nothing it shows changed) and hands it to
    /// <paramref name="onDone"/>. The camera draws into the texture with this frame; the texture is read in the next
    /// one, when that drawing has finished, so that neither frame waits for it.
    /// </summary>
    public IEnumerator Capture(Action<Texture2D> onDone)
    {
        string key = Key();
        if (picture == null || key != _drawnKey)
        {
            rt ??= new RenderTexture(Width, Height) { name = "SharePicture" };
            if (captureCamera != null)
            {
                captureCamera.targetTexture = rt;
                captureCamera.enabled = true;
            }
            gameObject.SetActive(true);
            yield return WaitForEndOfFrame.Instance;
            if (captureCamera != null) captureCamera.enabled = false;
            yield return null;
            var previous = RenderTexture.active;
            RenderTexture.active = rt;
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                var shot = new Texture2D(Width, Height) { name = "SharePicture" };
                shot.ReadPixels(new Rect(0, 0, Width, Height), 0, 0);
                shot.Apply();
                picture = shot;
                _drawnKey = key;
                Renders++;
            }
            finally
            {
                LastReadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                RenderTexture.active = previous;
                // The picture is kept as a plain texture; the drawing surface is given back until the next draw.
                rt.Release();
                gameObject.SetActive(false);
            }
        }
        else LastReadMs = 0;
        onDone(picture!);
    }
}
