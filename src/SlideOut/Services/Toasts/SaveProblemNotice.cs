using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.Storage;

namespace SlideOut.Services.Toasts;

/// <summary>
/// Tells the player, once, when progress cannot be saved (disk full, read-only save file), and keeps trying: what
/// the store holds in memory is written as soon as a commit goes through.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const string TagFull = "save_failed_full";
    public const string TagReadOnly = "save_failed_readonly";
    public const string TagOther = "save_failed";

    /// <summary>Seconds of real time between two attempts to write what is kept in memory.</summary>
    public const float RetrySeconds = 5f;

    private volatile int _failure = -1;
    private float _nextTry;
    private Action<PrefsWriteFailure, string>? _handler;

    /// <summary>The text shown for a failure.</summary>
    public static string TextFor(PrefsWriteFailure failure) => LocalizationTables.Get(failure switch
    {
        PrefsWriteFailure.DiskFull => TagFull,
        PrefsWriteFailure.ReadOnly => TagReadOnly,
        _ => TagOther,
    });

    protected override void Awake()
    {
        // The store may report from any thread that writes; the toast is shown on the frame.
        _handler = (failure, _) => _failure = (int)failure;
        Prefs.WriteFailed += _handler;
    }

    protected override void OnDestroy()
    {
        if (_handler != null) Prefs.WriteFailed -= _handler;
    }

    protected override void Update()
    {
        int failure = _failure;
        if (failure >= 0)
        {
            _failure = -1;
            FlowingTipsScript.Show(TextFor((PrefsWriteFailure)failure));
        }
        if (!Prefs.IsOpen || !Prefs.HasUnsaved || Time.realtimeSinceStartup < _nextTry) return;
        _nextTry = Time.realtimeSinceStartup + RetrySeconds;
        Prefs.Save();
    }
}
