using SlideOut.Content;
using SlideOut.Engine;
using SlideOut.Game;
using SlideOut.UI;

namespace SlideOut.Scene;

/// <summary>
/// The play board in the world: board picture, occupancy grid, block templates and container, exit marker and
/// guiding hand, under one object that the game screen switches on and off. One world unit is one cell; cell
/// (x, y) covers x..x+1, y..y+1.
/// </summary>
public static class GameBoardBuilder
{
    public const int BoardOrder = 0;
    public const int ArrowOrder = 2;
    public const int BlockOrder = 10;
    public const int FadeOrder = 11;
    public const int OutlineOrder = 12;
    public const int FocusOrder = 13;
    public const int HandOrder = 40;

    /// <summary>Half the world height the board with its frame needs, with room for the bars above and below it.</summary>
    public const float MinCameraSize = 5.9f;

    /// <summary>Camera size setting: the board with its frame fills the width of a phone-shaped window.</summary>
    public const float CameraSizeSetting = 3.48f;

    public static readonly Vector3 CameraPosition = new(3f, 3f, -10f);

    private static readonly Color FadeTint = new(0.08f, 0.08f, 0.2f, 0.62f);

    // The keyboard's mark: the outline in white, which no block wears.
    private static readonly Color FocusTint = new(1f, 1f, 1f, 1f);

    /// <summary>Builds the board area under <paramref name="parent"/>; it starts inactive, as the game screen shows it.</summary>
    public static PlayingManager Build(Transform? parent, BlockLook? look = null)
    {
        look ??= new BlockLook();
        var playing = new GameObject("PlayingObj");
        if (parent != null) playing.transform.SetParent(parent, false);
        playing.SetActive(false);

        var board = SpriteChild("BoardBG", playing.transform, GameArt.Board, BoardOrder);
        board.transform.localPosition = new Vector3(3f, 3f, 0f);

        var arrow = SpriteChild("ArrowImage", playing.transform, GameArt.ExitArrow, ArrowOrder).gameObject;
        arrow.transform.localPosition = new Vector3(6f + GameArt.BoardFrameCells * 0.5f - 0.05f, 3.5f, 0f);
        arrow.transform.localScale = new Vector3(0.56f, 0.56f, 1f);
        arrow.AddComponent<ArrowPulse>();

        var container = new GameObject("BlockContainer");
        container.transform.SetParent(playing.transform, false);

        var templates = new GameObject("BlockTemplates");
        templates.transform.SetParent(playing.transform, false);
        templates.SetActive(false);

        var handObj = new GameObject("HandMove");
        handObj.transform.SetParent(playing.transform, false);
        var hand = handObj.AddComponent<HandMove>();
        var handPicture = SpriteChild("HandImage", handObj.transform, GameArt.Hand, HandOrder);
        // The fingertip points at the middle of the block's first cell.
        handPicture.transform.localPosition = new Vector3(0.5f, 0.45f, 0f);
        handPicture.transform.localScale = new Vector3(0.42f, 0.42f, 1f);
        handObj.transform.position = HandMove.ParkedPosition;

        var manager = playing.AddComponent<PlayingManager>();
        manager.blockContainer = container.transform;
        manager.arrowImage = arrow;
        manager.hand = hand;
        for (int y = 0; y < GameManager.gridHeight; y++)
        {
            var row = new GridContainer();
            for (int x = 0; x < GameManager.gridWidth; x++) row.grids.Add(null);
            manager.gridInGame.Add(row);
        }
        for (int kind = 0; kind < GameArt.KindCount; kind++)
        {
            var template = BuildBlockTemplate(kind, templates.transform, look);
            // A reference outside the template: every copy of the block keeps pointing at this board.
            template.GetComponent<BlockObj>()!.board = manager;
            manager.blocksPrefab.Add(template);
        }
        return manager;
    }

    /// <summary>
    /// A block template: the block object with its picture, its boxes (one touch box per cell, tagged "Block"),
    /// the dimming overlay and the hint outline.
    /// </summary>
    public static GameObject BuildBlockTemplate(int kind, Transform parent, BlockLook? look = null)
    {
        look ??= new BlockLook();
        var (length, horizontal) = GameArt.KindShape(kind);
        var block = new GameObject("Block" + kind);
        block.transform.SetParent(parent, false);
        var view = block.AddComponent<BlockObj>();
        view.blockRange = length;
        view.horizontal = horizontal;
        view.blockSpecial = kind == 4;

        view.image = SpriteChild("Image", block.transform, look.Block(kind, 0), BlockOrder);
        if (kind != 4)
            for (int c = 0; c < GameArt.BlockColourCount; c++) view.pictures.Add(look.Block(kind, c));

        var boxes = new GameObject("Boxs");
        boxes.transform.SetParent(block.transform, false);
        view.boxsObj = boxes;
        for (int i = 0; i < length; i++)
        {
            var box = new GameObject("Box" + i) { tag = PlayingManager.BlockTag };
            box.transform.SetParent(boxes.transform, false);
            box.transform.localPosition = horizontal ? new Vector3(i, 0, 0) : new Vector3(0, i, 0);
            var collider = box.AddComponent<BoxCollider2D>();
            collider.size = Vector2.One;
            collider.offset = new Vector2(0.5f, 0.5f);
            view.boxs.Add(box);
        }

        var fade = SpriteChild("Fade", block.transform, look.Block(kind, 0), FadeOrder);
        fade.color = FadeTint;
        fade.gameObject.SetActive(false);
        view.fadeObj = fade.gameObject;

        var hint = SpriteChild("Hint", block.transform, GameArt.BlockOutline(kind), OutlineOrder).gameObject;
        hint.SetActive(false);
        view.hintObj = hint;

        var focus = SpriteChild("Focus", block.transform, GameArt.BlockOutline(kind), FocusOrder);
        focus.color = FocusTint;
        focus.gameObject.SetActive(false);
        view.focusObj = focus.gameObject;
        return block;
    }

    /// <summary>A child of <paramref name="parent"/> that draws <paramref name="sprite"/> at sorting order <paramref name="order"/>.</summary>
    private static SpriteRenderer SpriteChild(string name, Transform parent, Sprite sprite, int order)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent, false);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = order;
        return renderer;
    }
}
