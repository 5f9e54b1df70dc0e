using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.UI;

/// <summary>
/// The title screen: the emblem and name of the game, the Play control and the sound and music switches over a
/// slowly drifting field of faint blocks. The sound manager owns the switches' pictures.
/// </summary>
public class MainScreen : Component
{
    public const string ScreenId = "main";

    public Button? playButton;
    public Button? soundButton;
    public Button? musicButton;
    public Image? soundIcon;
    public Image? musicIcon;
    public Sprite? soundOn;
    public Sprite? soundOff;
    public Sprite? musicOn;
    public Sprite? musicOff;

    /// <summary>The emblem, which bobs gently.</summary>
    public RectTransform? logo;

    /// <summary>The Play control, which breathes to invite a tap.</summary>
    public RectTransform? playPulse;

    /// <summary>The faint background blocks and their rising speeds (canvas units per second).</summary>
    public List<RectTransform> drifters = new();

    public List<float> driftSpeeds = new();

    /// <summary>The area the drifting blocks wrap around in.</summary>
    public RectTransform? driftArea;

    /// <summary>The area's width the blocks' places are set for; a wider area spreads them out to its edges.</summary>
    public float driftDesignWidth = 1080f;

    private readonly List<float> _driftX = new();
    private Vector2 _logoHome;
    private float _t;

    /// <summary>Where the emblem rests; it bobs about this place.</summary>
    public Vector2 LogoHome
    {
        get => _logoHome;
        set => _logoHome = value;
    }

    /// <summary>True while the sound switch shows "on".</summary>
    public bool SoundShownOn => soundIcon == null || soundIcon.sprite != soundOff;

    /// <summary>True while the music switch shows "on".</summary>
    public bool MusicShownOn => musicIcon == null || musicIcon.sprite != musicOff;

    /// <summary>The frame rate the menus and the board are drawn at.</summary>
    public const int TargetFrameRate = 60;

    protected override void Awake() => Platform.targetFrameRate = TargetFrameRate;

    protected override void Start()
    {
        if (logo != null) _logoHome = logo.anchoredPosition;
        _driftX.Clear();
        foreach (var d in drifters) _driftX.Add(d.anchoredPosition.X);
    }

    protected override void Update()
    {
        // Reduced motion: the emblem, Play and the drifting blocks keep still where they are.
        if (Accessibility.Of(gameObject.World).ReducedMotion)
        {
            if (logo != null) logo.anchoredPosition = _logoHome;
            if (playPulse != null) playPulse.localScale = Vector3.One;
            return;
        }
        float dt = Time.unscaledDeltaTime;
        _t += dt;
        if (logo != null) logo.anchoredPosition = _logoHome + new Vector2(0, MathF.Sin(_t * 1.7f) * 10f);
        if (playPulse != null)
        {
            float s = 1f + 0.03f * MathF.Sin(_t * 3.4f);
            playPulse.localScale = new Vector3(s, s, 1);
        }
        if (driftArea == null) return;
        float half = driftArea.rect.height * 0.5f;
        // A window wider than the design shows the field across its whole width, not only in the middle column.
        float spread = driftDesignWidth > 0 ? MathF.Max(1f, driftArea.rect.width / driftDesignWidth) : 1f;
        for (int i = 0; i < drifters.Count && i < _driftX.Count; i++)
        {
            var d = drifters[i];
            float speed = i < driftSpeeds.Count ? driftSpeeds[i] : 30f;
            float y = d.anchoredPosition.Y + speed * dt;
            float margin = d.sizeDelta.Y * 0.5f + 40f;
            if (y > half + margin) y = -half - margin;
            d.anchoredPosition = new Vector2(_driftX[i] * spread + MathF.Sin(_t * 0.35f + i * 1.3f) * 18f, y);
        }
    }
}
