using System.Globalization;
using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Engine.Localization;
using SlideOut.Engine.UI;
using SlideOut.Game;
using SlideOut.Puzzles;
using SlideOut.Services.Toasts;

namespace SlideOut.UI;

/// <summary>
/// The level editor (screen "editor"): a 6 × 6 board with its exit, the main block always on the exit's row, and
/// blocks of 2 and 3 cells the player places, moves, turns and removes with the pointer or the keys. After every
/// change the board is solved at once: solvable or not, its par by the game's rule and how many positions can be
/// reached. Every change goes through the same checks as the forge's boards (<see cref="Board.Create"/>); one they
/// refuse leaves the board as it was and shows why.
/// </summary>
public class EditorScreen : ScreenBase, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string ScreenId = "editor";

    public const string TurnAction = GameKeyActions.EditorTurn;
    public const string RemoveAction = GameKeyActions.EditorRemove;

    /// <summary>The add actions, one a block kind: horizontal 2, horizontal 3, vertical 2, vertical 3.</summary>
    public static readonly string[] AddActions = { GameKeyActions.EditorAddH2, GameKeyActions.EditorAddH3, GameKeyActions.EditorAddV2, GameKeyActions.EditorAddV3 };

    public GameManager? game;
    public RectTransform? boardArea;
    public Text? statusText;
    public Text? reasonText;
    public Sprite?[] blockSprites = new Sprite?[GameArt.KindCount];
    public Sprite? selectionSprite;

    private readonly List<PuzzleBlock> _blocks = new() { StartMain };
    private readonly List<Image> _images = new();
    private Image? _selection;
    private readonly Solver _solver = new();
    private readonly ClusterExplorer _explorer = new();
    private int _grabX, _grabY;
    private bool _pressOnSelected, _moved;

    private static readonly PuzzleBlock StartMain = new(0, Board.MainRow, 2, true);

    public EditorScreen() => id = ScreenId;

    /// <summary>The blocks in record order; block 0 is the main block.</summary>
    public IReadOnlyList<PuzzleBlock> Blocks => _blocks;

    public int Selected { get; private set; }

    public Board Board => Board.Create(_blocks);

    /// <summary>The optimal solution of the board, null while it has none.</summary>
    public Solution? Solution { get; private set; }

    /// <summary>The par by the game's rule (moves until the main block has a free way out), −1 while unsolvable.</summary>
    public int Par => Solution?.MovesToFree ?? -1;

    /// <summary>Distinct positions reachable from the board.</summary>
    public int Positions { get; private set; }

    /// <summary>Why the last change was refused, or null.</summary>
    public string? Refusal { get; private set; }

    /// <summary>Times the board was analysed (every change, for tests and statistics).</summary>
    public int Analyses { get; private set; }

    protected override void OnShow(bool back)
    {
        base.OnShow(back);
        if (_images.Count == 0) Analyse();
        Redraw();
    }

    /// <summary>An empty board: the main block alone at the left of the exit's row.</summary>
    public void Clear()
    {
        Apply(new List<PuzzleBlock> { StartMain }, 0);
    }

    /// <summary>Puts <paramref name="board"/> in the editor (a saved level opened again, a pasted code).</summary>
    public void Load(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        Apply(board.Blocks.ToList(), 0);
    }

    /// <summary>Adds a block of the kind (0 horizontal 2, 1 horizontal 3, 2 vertical 2, 3 vertical 3) at the first place it fits, reading from the top.</summary>
    public bool Add(int kind)
    {
        if ((uint)kind > 3) throw new ArgumentOutOfRangeException(nameof(kind), kind, "Block kinds to add are 0 to 3.");
        bool horizontal = kind < 2;
        int length = kind % 2 == 0 ? 2 : 3;
        string? why = null;
        for (int y = Board.Size - 1; y >= 0; y--)
        {
            for (int x = 0; x < Board.Size; x++)
            {
                var block = new PuzzleBlock(x, y, length, horizontal);
                var candidate = new List<PuzzleBlock>(_blocks) { block };
                if (Check(candidate, out why)) return Apply(candidate, candidate.Count - 1);
            }
        }
        return Refuse(why ?? "no room");
    }

    /// <summary>Moves the selected block by whole cells along x and y.</summary>
    public bool MoveSelected(int dx, int dy)
    {
        var b = _blocks[Selected];
        return MoveSelectedTo(b.X + dx, b.Y + dy);
    }

    /// <summary>Puts the selected block's first cell at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public bool MoveSelectedTo(int x, int y)
    {
        var b = _blocks[Selected];
        if (b.X == x && b.Y == y) return true;
        var candidate = new List<PuzzleBlock>(_blocks) { [Selected] = b with { X = x, Y = y } };
        return Apply(candidate, Selected);
    }

    /// <summary>Turns the selected block about its first cell (the main block cannot turn).</summary>
    public bool TurnSelected()
    {
        var b = _blocks[Selected];
        var candidate = new List<PuzzleBlock>(_blocks) { [Selected] = b with { Horizontal = !b.Horizontal } };
        return Apply(candidate, Selected);
    }

    /// <summary>Takes the selected block off the board; the main block stays.</summary>
    public bool RemoveSelected()
    {
        if (Selected == 0) return Refuse(LocalizedText.Get("editor_main_stays", "the main block always stays on the board"));
        var candidate = new List<PuzzleBlock>(_blocks);
        candidate.RemoveAt(Selected);
        return Apply(candidate, Math.Min(Selected, candidate.Count - 1));
    }

    /// <summary>Selects the next block in record order (after the last, the main block).</summary>
    public void SelectNext(int step = 1)
    {
        Selected = ((Selected + step) % _blocks.Count + _blocks.Count) % _blocks.Count;
        Redraw();
    }

    public void Select(int index)
    {
        if ((uint)index >= (uint)_blocks.Count) throw new ArgumentOutOfRangeException(nameof(index));
        Selected = index;
        Redraw();
    }

    /// <summary>The board as a proven level, or null with the reason shown when it is not one the game can keep.</summary>
    public ImportedLevel? ProvenLevel()
    {
        var board = Board;
        if (Solution == null) { Refuse(LocalizedText.Get("editor_no_solution", "the main block can never reach the exit")); return null; }
        if (Par == 0) { Refuse(LocalizedText.Get("editor_trivial", "the main block already has a free way out; place a block in its way")); return null; }
        return new ImportedLevel(board, Solution, LevelCode.Encode(board), null);
    }

    /// <summary>Keeps the board in "My levels"; the index of the level there, or −1 when it is not a level to keep.</summary>
    public int Save()
    {
        if (game == null || ProvenLevel() is not { } level) return -1;
        int index = PlayerPack.Add(game, level);
        FlowingTipsScript.Show(LocalizationTables.Format("editor_saved:{0}", (index + 1).ToString(CultureInfo.InvariantCulture)));
        return index;
    }

    /// <summary>Plays the board on the game screen (it is kept in "My levels" to be played, as the game plays only kept levels).</summary>
    public bool Play()
    {
        if (game == null) return false;
        int index = Save();
        return index >= 0 && GameEntry.OpenLevel(game, PlayerPack.Position(game), index);
    }

    /// <summary>Reads a pasted code or database line into the editor; a text that is no board is refused with the reason.</summary>
    public bool Paste(string text)
    {
        try
        {
            Load(LevelImport.Read(text ?? "", _solver).Board);
            return true;
        }
        catch (PuzzleException e)
        {
            return Refuse(e.Message);
        }
    }

    public override bool OnKeyAction(string action)
    {
        switch (action)
        {
            case KeyActions.FocusLeft: MoveSelected(-1, 0); return true;
            case KeyActions.FocusRight: MoveSelected(1, 0); return true;
            case KeyActions.FocusUp: MoveSelected(0, 1); return true;
            case KeyActions.FocusDown: MoveSelected(0, -1); return true;
            case KeyActions.FocusNext: SelectNext(); return true;
            case KeyActions.FocusPrevious: SelectNext(-1); return true;
            case TurnAction: TurnSelected(); return true;
            case RemoveAction: RemoveSelected(); return true;
            case GameKeyActions.CopyCode:
                if (ProvenLevel() is { } level) LevelCodeKeys.CopyCode(level.Code, level.Par);
                else LevelCodeKeys.CopyCode(LevelCode.Encode(Board), -1);
                return true;
            case GameKeyActions.PasteCode: Paste(Clipboard.Text); return true;
        }
        int add = Array.IndexOf(AddActions, action);
        if (add >= 0)
        {
            Add(add);
            return true;
        }
        return false;
    }

    // ---- the pointer: press a block to select it, drag it to move it, press the selected block again to turn it ----

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!CellAt(eventData.position, out int x, out int y)) return;
        int hit = _blocks.FindIndex(b => b.Covers(x, y));
        _moved = false;
        if (hit < 0)
        {
            _pressOnSelected = false;
            return;
        }
        _pressOnSelected = hit == Selected;
        Selected = hit;
        _grabX = x - _blocks[hit].X;
        _grabY = y - _blocks[hit].Y;
        Redraw();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!CellAt(eventData.position, out int x, out int y) || _blocks.Count == 0) return;
        var b = _blocks[Selected];
        int nx = x - _grabX, ny = b.Horizontal && Selected == 0 ? b.Y : y - _grabY;
        if (nx == b.X && ny == b.Y) return;
        // A drag over a place the block cannot go waits there; only a place it fits moves it.
        var candidate = new List<PuzzleBlock>(_blocks) { [Selected] = b with { X = nx, Y = ny } };
        if (Check(candidate, out _))
        {
            _moved = true;
            Apply(candidate, Selected);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_pressOnSelected && !_moved && CellAt(eventData.position, out int x, out int y) && _blocks[Selected].Covers(x, y)) TurnSelected();
        _pressOnSelected = false;
    }

    private bool CellAt(Vector2 screen, out int x, out int y)
    {
        x = y = -1;
        if (boardArea == null) return false;
        var r = Canvas.ScreenRectOf(boardArea);
        if (r.width <= 0 || r.height <= 0) return false;
        x = (int)MathF.Floor((screen.X - r.x) / (r.width / Board.Size));
        y = (int)MathF.Floor((screen.Y - r.y) / (r.height / Board.Size));
        return x >= 0 && x < Board.Size && y >= 0 && y < Board.Size;
    }

    // ---- changes: checked as the forge checks a board, then analysed ----

    private static bool Check(List<PuzzleBlock> candidate, out string? why)
    {
        try
        {
            Board.Create(candidate);
            why = null;
            return true;
        }
        catch (PuzzleException e)
        {
            why = e.Message;
            return false;
        }
    }

    private bool Apply(List<PuzzleBlock> candidate, int selected)
    {
        if (!Check(candidate, out var why)) return Refuse(why!);
        _blocks.Clear();
        _blocks.AddRange(candidate);
        Selected = Math.Clamp(selected, 0, _blocks.Count - 1);
        Refusal = null;
        Analyse();
        Redraw();
        return true;
    }

    private bool Refuse(string why)
    {
        Refusal = why;
        if (reasonText != null) reasonText.text = LocalizationTables.Format("editor_refused:{0}", why);
        return false;
    }

    private void Analyse()
    {
        var board = Board.Create(_blocks);
        Solution = _solver.Solve(board);
        Positions = _explorer.Explore(board).StateCount;
        Analyses++;
        if (statusText != null)
        {
            statusText.text = Solution != null
                ? LocalizationTables.Format("editor_solvable:{0}:{1}", Par.ToString(CultureInfo.InvariantCulture), Positions.ToString(CultureInfo.InvariantCulture))
                : LocalizationTables.Format("editor_unsolvable:{0}", Positions.ToString(CultureInfo.InvariantCulture));
        }
        if (reasonText != null) reasonText.text = "";
    }

    private void Redraw()
    {
        if (boardArea == null) return;
        float cell = boardArea.rect.width / Board.Size;
        while (_images.Count < _blocks.Count)
        {
            var rt = GameObject.CreateUI("Block" + _images.Count, boardArea).rectTransform!;
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = Vector2.Zero;
            _images.Add(rt.gameObject.AddComponent<Image>());
        }
        for (int i = 0; i < _images.Count; i++)
        {
            var img = _images[i];
            bool shown = i < _blocks.Count;
            img.gameObject.SetActive(shown);
            if (!shown) continue;
            var b = _blocks[i];
            int kind = i == 0 ? 4 : b.Horizontal ? (b.Length == 3 ? 1 : 0) : (b.Length == 2 ? 2 : 3);
            img.sprite = blockSprites[kind];
            img.raycastTarget = false;
            var rt = img.gameObject.rectTransform!;
            rt.anchoredPosition = new Vector2(b.X * cell, b.Y * cell);
            rt.sizeDelta = new Vector2(b.Width * cell, b.Height * cell);
        }
        if (_selection == null && selectionSprite != null)
        {
            var rt = GameObject.CreateUI("Selection", boardArea).rectTransform!;
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = Vector2.Zero;
            _selection = rt.gameObject.AddComponent<Image>();
            _selection.sprite = selectionSprite;
            _selection.type = Image.Type.Sliced;
            _selection.raycastTarget = false;
        }
        if (_selection != null && Selected < _blocks.Count)
        {
            var b = _blocks[Selected];
            var rt = _selection.gameObject.rectTransform!;
            rt.SetAsLastSibling();
            float pad = cell * 0.08f;
            rt.anchoredPosition = new Vector2(b.X * cell - pad, b.Y * cell - pad);
            rt.sizeDelta = new Vector2(b.Width * cell + 2 * pad, b.Height * cell + 2 * pad);
        }
    }
}
