using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.Scene;
using SlideOut.Tests.Game;
using SlideOut.UI;

namespace SlideOut.Tests.UI;

/// <summary>
/// The whole scene under a headless host, over packs written into a temporary content folder: two modes of
/// three levels each unless told otherwise.
/// </summary>
public sealed class SceneRig : IDisposable
{
    public static readonly string Easy = BoardRig.LevelText((true, 2, 3, 2, 1), (false, 0, 0, 2, 1));
    /// <summary>Real milliseconds after which the rig's ad network answers: longer than any test runs.</summary>
    public const int AdsAnswerAfterMs = 600_000;

    private static readonly int DefaultAdLatencyMs = new SceneOptions().AdLatencyMs;

    public static readonly string EasySolution = BoardRig.Solution((0, 2));

    private readonly string _content;

    public SceneRig(SceneOptions? options = null, int width = 540, int height = 960, Action<List<PackFile>>? editPacks = null, Action<string>? editContent = null)
    {
        Store = new TestStore();
        _content = Path.Combine(Store.Folder, "content");
        var packs = new List<PackFile>();
        for (int id = 0; id < 2; id++)
            packs.Add(new PackFile { NameGameMode = "MODE" + id, IdGameMode = id, StarRequest = id * 3, Levels = { Easy, Easy, Easy }, Solutions = { EasySolution, EasySolution, EasySolution } });
        editPacks?.Invoke(packs);
        foreach (var p in packs) p.Write(Path.Combine(_content, "modes", $"{p.IdGameMode}-mode{p.IdGameMode}.json"));
        editContent?.Invoke(_content);
        Platform.contentPath = _content;
        Platform.persistentDataPath = Path.Combine(Store.Folder, "LocalFile");
        LocalizationTables.Reload();
        Host = new HeadlessHost(width, height);
        // The demo network answers on its own thread after real milliseconds; frames here take no real time, so an
        // answer due in the middle of a test would come whenever the machine's load lets it (an interstitial asked
        // for as a win popup closes covered the board a moment later). Unless the test chose a latency (the ads'
        // tests answer at once and wait on the network thread), the rig's network answers past any test.
        options ??= new SceneOptions();
        if (options.AdLatencyMs == DefaultAdLatencyMs) options = options with { AdLatencyMs = AdsAnswerAfterMs };
        Context = SlideOutScene.Build(options);
        Root = Context.Root;
        Host.Step(2);
    }

    /// <summary>A rig whose mode 0 has <paramref name="levels"/> easy levels (pages of nine); mode 1 as the rig makes it.</summary>
    public static SceneRig WithLevels(int levels, SceneOptions? options = null, Action<List<PackFile>>? more = null) => new(options, editPacks: packs =>
    {
        packs[0].Levels.Clear();
        packs[0].Solutions.Clear();
        for (int i = 0; i < levels; i++)
        {
            packs[0].Levels.Add(Easy);
            packs[0].Solutions.Add(EasySolution);
        }
        more?.Invoke(packs);
    });

    /// <summary>Opens the level pages of mode 0 with <paramref name="current"/> as its current level.</summary>
    public LevelScreen OpenLevels(int current = 1)
    {
        Game.gameModeInfors[0].currentLevel = current;
        LevelScreen.ShowMode(0);
        Host.Step(30);
        return (LevelScreen)Screens.Find(LevelScreen.ScreenId)!;
    }

    public TestStore Store { get; }
    public HeadlessHost Host { get; }
    public SceneContext Context { get; }
    public GameObject Root { get; }

    public GameManager Game => GameManager.instance!;
    public PlayingManager Board => PlayingManager.instance!;
    public ScreenManager Screens => Context.Screens;
    public PopupManager Popups => Context.Popups;

    public T Find<T>(string name) where T : Component =>
        Root.GetComponentsInChildren<T>(true).First(c => c.gameObject.name == name);

    /// <summary>Clicks the middle of an interface element.</summary>
    public void Click(Component element)
    {
        var r = Canvas.ScreenRectOf(element.gameObject.rectTransform!);
        Host.Click(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
    }

    public void WaitForInput()
    {
        Host.Advance(0.15f);
        int guard = 0;
        while (!(PlayingManager.instance?.isMoveBeginGame ?? false) && guard++ < 600) Host.Step();
        Assert.True(Board.isMoveBeginGame, "board input never opened");
    }

    public void Dispose()
    {
        // Ad answers still on their way (the demo network's latency) reach nobody and log nothing into the next test.
        SlideOut.Engine.PlatformServices.AdNetwork.Restart();
        Host.Dispose();
        Store.Dispose();
    }
}
