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
public static class GameBoardScene
{
    public const int BoardOrder = 0;
    public const int ArrowOrder = 2;
    public const int BlockOrder = 10;
    public const int FadeOrder = 11;
    public const int OutlineOrder = 12;
    public const int HandOrder = 40;

    /// <summary>Half the world height the board with its frame needs, with room for the bars above and below it.</summary>
    public const float MinCameraSize = 5.9f;

    /// <summary>Camera size setting: the board with its frame fills the width of a phone-shaped window.</summary>
    public const float CameraSizeSetting = 3.48f;

    public static readonly Vector3 CameraPosition = new(3f, 3f, -10f);

    private static readonly Color FadeTint = new(0.08f, 0.08f, 0.2f, 0.62f);

    /// <summary>Builds the board area under <paramref name="parent"/>; it starts inactive, as the game screen shows it.</summary>
    public static PlayingManager Build(Transform? parent)
    {
        var playing = new GameObject("PlayingObj");
        if (parent != null) playing.transform.SetParent(parent, false);
        playing.SetActive(false);

        var board = new GameObject("BoardBG");
        board.transform.SetParent(playing.transform, false);
        board.transform.localPosition = new Vector3(3f, 3f, 0f);
        var boardSprite = board.AddComponent<SpriteRenderer>();
        boardSprite.sprite = GameArt.Board;
        boardSprite.sortingOrder = BoardOrder;

        var arrow = new GameObject("ArrowImage");
        arrow.transform.SetParent(playing.transform, false);
        arrow.transform.localPosition = new Vector3(6f + GameArt.BoardFrameCells * 0.5f - 0.05f, 3.5f, 0f);
        arrow.transform.localScale = new Vector3(0.56f, 0.56f, 1f);
        var arrowSprite = arrow.AddComponent<SpriteRenderer>();
        arrowSprite.sprite = GameArt.ExitArrow;
        arrowSprite.sortingOrder = ArrowOrder;
        arrow.AddComponent<ArrowPulse>();

        var container = new GameObject("BlockContainer");
        container.transform.SetParent(playing.transform, false);

        var templates = new GameObject("BlockTemplates");
        templates.transform.SetParent(playing.transform, false);
        templates.SetActive(false);

        var handObj = new GameObject("HandMove");
        handObj.transform.SetParent(playing.transform, false);
        var hand = handObj.AddComponent<HandMove>();
        var handPicture = new GameObject("HandImage");
        handPicture.transform.SetParent(handObj.transform, false);
        // The fingertip points at the middle of the block's first cell.
        handPicture.transform.localPosition = new Vector3(0.5f, 0.45f, 0f);
        handPicture.transform.localScale = new Vector3(0.42f, 0.42f, 1f);
        var handSprite = handPicture.AddComponent<SpriteRenderer>();
        handSprite.sprite = GameArt.Hand;
        handSprite.sortingOrder = HandOrder;
        handObj.transform.position = HandMove.ParkedPosition;

        var manager = playing.AddComponent<PlayingManager>();
        manager.blockContainer = container.transform;
        manager.arrowImage = arrow;
        for (int y = 0; y < GameManager.gridHeight; y++)
        {
            var row = new GridContainer();
            for (int x = 0; x < GameManager.gridWidth; x++) row.grids.Add(null);
            manager.gridInGame.Add(row);
        }
        for (int kind = 0; kind < GameArt.KindCount; kind++)
            manager.blocksPrefab.Add(BuildBlockTemplate(kind, templates.transform));
        return manager;
    }

    /// <summary>
    /// A block template: the block object with its picture, its boxes (one touch box per cell, tagged "Block"),
    /// the dimming overlay and the hint outline.
    /// </summary>
    public static GameObject BuildBlockTemplate(int kind, Transform parent)
    {
        var (length, horizontal) = GameArt.KindShape(kind);
        var block = new GameObject("Block" + kind);
        block.transform.SetParent(parent, false);
        var view = block.AddComponent<BlockObj>();
        view.blockRange = length;
        view.horizontal = horizontal;
        view.blockSpecial = kind == 4;

        var image = new GameObject("Image");
        image.transform.SetParent(block.transform, false);
        var picture = image.AddComponent<SpriteRenderer>();
        picture.sprite = GameArt.Block(kind, 0);
        picture.sortingOrder = BlockOrder;
        view.image = picture;
        if (kind != 4)
            for (int c = 0; c < GameArt.BlockColourCount; c++) view.pictures.Add(GameArt.Block(kind, c));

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

        var fade = new GameObject("Fade");
        fade.transform.SetParent(block.transform, false);
        var fadePicture = fade.AddComponent<SpriteRenderer>();
        fadePicture.sprite = GameArt.Block(kind, 0);
        fadePicture.color = FadeTint;
        fadePicture.sortingOrder = FadeOrder;
        fade.SetActive(false);
        view.fadeObj = fade;

        var hint = new GameObject("Hint");
        hint.transform.SetParent(block.transform, false);
        var outline = hint.AddComponent<SpriteRenderer>();
        outline.sprite = GameArt.BlockOutline(kind);
        outline.sortingOrder = OutlineOrder;
        hint.SetActive(false);
        view.hintObj = hint;
        return block;
    }
}
