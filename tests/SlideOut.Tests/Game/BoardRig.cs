using System.Globalization;
using System.Text;
using SlideOut.Engine;
using SlideOut.Engine.Hosting;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Scene;
using SlideOut.UI;

namespace SlideOut.Tests.Game;

/// <summary>
/// A headless board: a phone-shaped host, the main camera over the board, a game manager over the given modes
/// and the play board, without the interface. Pointer gestures are given in world coordinates.
/// </summary>
public sealed class BoardRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public BoardRig(params GameModeInfor[] modes)
    {
        Store = new TestStore();
        Host = new HeadlessHost(540, 960);
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        Camera = cam.AddComponent<Camera>();
        cam.transform.position = GameBoardBuilder.CameraPosition;
        // 80 pixels per cell: world points and screen pixels convert exactly, so halfway drops stay halfway.
        Camera.orthographicSize = 6f;
        Game = GameManagerInstaller.Build(null, modes.ToList());
        Board = GameBoardBuilder.Build(null);
        for (int i = 0; i < 5; i++) Board.buttonsInGame.Add(GameObject.CreateUI("Control" + i).AddComponent<Button>());
        Board.gameObject.SetActive(true);
        Host.Step();
    }

    public TestStore Store { get; }
    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public GameManager Game { get; }
    public PlayingManager Board { get; }

    /// <summary>A level text from (main, x, y, width, height) records, with the trailing record the game never places.</summary>
    public static string LevelText(params (bool main, int x, int y, int w, int h)[] blocks)
    {
        var sb = new StringBuilder("{\"private_ad\":[");
        foreach (var b in blocks.Append((main: false, x: 0, y: 0, w: 0, h: 0)))
            sb.Append(CultureInfo.InvariantCulture, $"{{\"blockMain\":{(b.main ? "true" : "false")},\"x\":{b.x},\"y\":{b.y},\"width\":{b.w},\"height\":{b.h}}},");
        sb.Length--;
        return sb.Append("]}").ToString();
    }

    public static string Solution(params (int block, int move)[] steps)
    {
        var sb = new StringBuilder("{\"private_ad\":[");
        foreach (var s in steps) sb.Append(CultureInfo.InvariantCulture, $"{{\"blockIndex\":{s.block},\"numberMove\":{s.move}}},");
        if (steps.Length > 0) sb.Length--;
        return sb.Append("]}").ToString();
    }

    public static GameModeInfor Mode(int id, params (string level, string solution)[] levels) => new()
    {
        idGameMode = id,
        nameGameMode = "mode" + id,
        datas = levels.Select(l => l.level).ToList(),
        hintsData = levels.Select(l => l.solution).ToList(),
    };

    /// <summary>Makes the level current, lays it out and waits until input is open.</summary>
    public void Start(int mode, int index, bool waitForInput = true)
    {
        var level = Game.AllLevels[mode][index];
        Assert.True(Game.TryLoadLevel(level));
        Game.CurrentLevel = level;
        Game.PlayGame();
        Board.PlayGame(0.06f);
        if (waitForInput) WaitForInput();
    }

    public void WaitForInput()
    {
        int guard = 0;
        // Past the set-up wait first: until then the flag still tells of the previous level.
        Host.Advance(0.1f);
        while (!Board.isMoveBeginGame && guard++ < 600) Host.Step();
        Assert.True(Board.isMoveBeginGame, "input never opened");
        Host.Step();
    }

    public BlockObj Block(int index) => Board.blockObjsInGame[index];

    public static Vector2 Screen(Vector2 world) => HeadlessHost.WorldToScreen(world);

    /// <summary>Presses at a world point, moves there in <paramref name="frames"/> frames of <paramref name="delta"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 60, float delta = Frame)
    {
        Host.Pointer.Press(Screen(from));
        Host.Step(1, delta);
        for (int i = 1; i <= frames; i++)
        {
            Host.Pointer.Move(Screen(Vector2.Lerp(from, to, i / (float)frames)));
            Host.Step(1, delta);
        }
        Host.Pointer.Release(Screen(to));
        Host.Step(1, delta);
    }

    /// <summary>Drags block <paramref name="index"/> by <paramref name="cells"/> along its axis, slowly (no flick).</summary>
    public void DragBlock(int index, float cells, int frames = 60)
    {
        var b = Block(index);
        var grip = new Vector2(b.transform.position.X + 0.5f, b.transform.position.Y + 0.5f);
        var to = grip + (b.horizontal ? new Vector2(cells, 0) : new Vector2(0, cells));
        Drag(grip, to, frames);
        Host.Step();
    }

    public void Tap(Vector2 world)
    {
        Host.Pointer.Press(Screen(world));
        Host.Step();
        Host.Pointer.Release(Screen(world));
        Host.Step();
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Store.Dispose();
    }
}
