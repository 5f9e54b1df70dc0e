using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Services.Widgets;

/// <summary>
/// A grid inside a scroll view that shows any number of data items with a fixed pool of item objects (the
/// content's children). As the view scrolls, items that leave the visible band move to the other end of the
/// pool and are bound to other data indices through <see cref="onInitializeItem"/>. It can scroll to a selected
/// index, optionally centring it and optionally gliding there.
/// Content coordinates: the content's pivot is its top-left corner, x to the right, y upward (rows go down).
/// </summary>
public class GridAndLoop : Component
{
    // The class's state, one copy per engine scope (the app has one), so test classes run at once never share it.
    private sealed class ScopedState
    {
        public float tempTime;
    }

    private static readonly ScopeLocal<ScopedState> Scoped = new(static () => new ScopedState());

    public enum ArrangeType
    {
        /// <summary>A fixed number of columns; rows fill left to right; the view scrolls vertically.</summary>
        Horizontal = 0,

        /// <summary>A fixed number of rows; columns fill top to bottom; the view scrolls horizontally.</summary>
        Vertical = 1,
    }

    public bool ScrollToCenterOnSelected;
    public bool EasyAnimation;
    public bool canEase;
    public float EasySpeed = 0.05f;

    /// <summary>The glide factor, shared by every grid view.</summary>
    public static float tempTime
    {
        get => Scoped.Value.tempTime;
        set => Scoped.Value.tempTime = value;
    }

    public int cell_x = 100;
    public int cell_y = 100;
    public int minIndex;
    public ArrangeType arrangeType;
    public int ConstraintCount = 1;
    public ScrollRect? mScroll;

    /// <summary>Binds a pooled item (object, pool index, data index).</summary>
    public Action<GameObject, int, int>? onInitializeItem;

    public List<RectTransform> mChild = new();
    public float extents;
    public Vector2 SR_size;
    public Vector2 startAxis;
    public int datarows;
    public int datacols;
    public int reuse_item_count;
    public bool hasReposition;
    public bool hasInitList;

    private int _dataNum;
    private int _selectIndex = -1;
    private float easeValue_;
    private bool _created;
    private RectTransform? _rect;
    private RectTransform? _scrollRect;
    private readonly Action<Vector2> _wrap;

    public GridAndLoop() => _wrap = WrapContent;

    /// <summary>Number of data items; setting it lays everything out again at the next positioning call.</summary>
    public int dataNum
    {
        get => _dataNum;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "The number of data items cannot be negative.");
            _dataNum = value;
            hasReposition = false;
        }
    }

    /// <summary>The target scroll position, 0 (start) to 1 (end).</summary>
    public float easeValue
    {
        get => easeValue_;
        set => easeValue_ = value;
    }

    public int selectIndex => _selectIndex;

    public RectTransform CurrentRTrans => _rect ??= gameObject.rectTransform ?? throw new InvalidOperationException($"GridAndLoop on '{name}' needs a UI object.");

    public ScrollRect? CurrentScrollRect => mScroll;

    private bool ScrollsHorizontally => arrangeType == ArrangeType.Vertical;

    protected override void Awake() => Create();

    // Once: the scroll view from the editor or the nearest parent, centred on its pivot, told to call back on scrolling.
    private void Create()
    {
        if (_created) return;
        _created = true;
        _rect = gameObject.rectTransform;
        if (mScroll == null)
            for (var t = transform.parent; t != null && mScroll == null; t = t.parent)
                mScroll = t.gameObject.GetComponent<ScrollRect>();
        if (mScroll == null) return;
        var srt = mScroll.gameObject.rectTransform;
        if (srt != null)
        {
            srt.pivot = new Vector2(0.5f, 0.5f);
            _scrollRect = srt;
        }
        mScroll.onValueChanged.AddListener(_wrap);
    }

    protected override void OnDestroy() => mScroll?.onValueChanged.RemoveListener(_wrap);

    // ---- set-up ----------------------------------------------------------------------------------------------

    private void InitList()
    {
        if (hasInitList) return;
        hasInitList = true;
        if (ConstraintCount < 1) ConstraintCount = 1;
        if (mScroll != null)
        {
            mScroll.horizontal = ScrollsHorizontally;
            mScroll.vertical = !ScrollsHorizontally;
        }
        var rt = CurrentRTrans;
        rt.pivot = new Vector2(0, 1);
        mChild.Clear();
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i) is RectTransform c) mChild.Add(c);
        InitRowAndCols(mChild.Count);
        for (int i = 0; i < mChild.Count; i++) Place(mChild[i], CellOfPoolIndex(i));
        SR_size = _scrollRect?.rect.size ?? Vector2.Zero;
    }

    private void InitRowAndCols(int poolSize)
    {
        startAxis = new Vector2(cell_x / 2f, -cell_y / 2f);
        if (ScrollsHorizontally)
        {
            int rows = ConstraintCount, cols = CeilDiv(poolSize, rows);
            extents = cell_x * cols / 2f;
        }
        else
        {
            int cols = ConstraintCount, rows = CeilDiv(poolSize, cols);
            extents = cell_y * rows / 2f;
        }
    }

    /// <summary>Centre of pool item i's cell when the pool is laid from the start.</summary>
    private Vector2 CellOfPoolIndex(int i)
    {
        int row, col;
        if (ScrollsHorizontally)
        {
            int rows = ConstraintCount;
            row = i % rows;
            col = i / rows;
        }
        else
        {
            int cols = ConstraintCount;
            row = i / cols;
            col = i % cols;
        }
        return new Vector2(cell_x / 2f + col * cell_x, -cell_y / 2f - row * cell_y);
    }

    private void InitValue()
    {
        for (int i = 0; i < mChild.Count; i++)
            if (i >= _dataNum) SetMyActive(mChild[i], false);
        if (minIndex > _dataNum) minIndex = _dataNum;
        reuse_item_count = Math.Min(mChild.Count, _dataNum);
        if (ScrollsHorizontally)
        {
            datarows = ConstraintCount;
            datacols = CeilDiv(_dataNum, ConstraintCount);
        }
        else
        {
            datacols = ConstraintCount;
            datarows = CeilDiv(_dataNum, ConstraintCount);
        }
        RefreshScrollViewSize();
    }

    private void RefreshScrollViewSize()
    {
        var rt = CurrentRTrans;
        int lines = CeilDiv(_dataNum, Math.Max(1, ConstraintCount));
        rt.sizeDelta = ScrollsHorizontally
            ? new Vector2(lines * cell_x, ConstraintCount * cell_y)
            : new Vector2(ConstraintCount * cell_x, lines * cell_y);
    }

    /// <summary>Full set-up and layout, scrolled to the selection.</summary>
    public void RePosition() => RePosition(true);

    public void RePosition(bool scrollToSelected)
    {
        Create();
        if (mScroll != null)
        {
            InitList();
            InitValue();
            if (scrollToSelected) UpdateSelect();
            WarpContentByRange();
        }
        hasReposition = true;
    }

    public void SetSelectIndex(int index) => SetSelectIndex(index, true, true);

    public void SetSelectIndex(int index, bool update, bool scrollToSelected)
    {
        _selectIndex = index;
        if (!hasReposition)
        {
            RePosition(scrollToSelected);
            return;
        }
        if (scrollToSelected) UpdateSelect();
        if (update) WarpContentByRange();
    }

    public void SetScrollRectPos(float ease)
    {
        mScroll?.StopMovement();
        easeValue_ = ease;
        if (!hasReposition)
        {
            RePosition(true);
            return;
        }
        UpdateEase();
        WarpContentByRange();
    }

    public void ResetPosition()
    {
        mScroll?.StopMovement();
        SetScrollRectPos(0);
    }

    public void SetArrangeType(bool isVertical) => arrangeType = isVertical ? ArrangeType.Vertical : ArrangeType.Horizontal;

    // ---- selection and easing --------------------------------------------------------------------------------

    private void UpdateSelect()
    {
        if (_selectIndex >= 0)
        {
            if (datarows < 1 || datacols < 1) return;
            if (ScrollsHorizontally)
            {
                float view = SR_size.X;
                float range = datacols * cell_x - view;
                if (range == 0) range = view;
                float a = _selectIndex / datarows * cell_x;
                easeValue_ = ScrollToCenterOnSelected ? (a - (view - cell_x) / 2f) / range : a / range;
            }
            else
            {
                float view = SR_size.Y;
                float range = datarows * cell_y - view;
                if (range == 0) range = view;
                float a = _selectIndex / datacols * cell_y;
                easeValue_ = ScrollToCenterOnSelected ? (a - (view - cell_y) / 2f) / range : a / range;
            }
        }
        UpdateEase();
    }

    private void UpdateEase()
    {
        easeValue_ = Math.Clamp(easeValue_, 0f, 1f);
        if (EasyAnimation) canEase = true;
        else SetEase(easeValue_);
    }

    /// <summary>The current scroll position as an ease value (0 start, 1 end).</summary>
    public float GetEase()
    {
        if (mScroll == null) return 0;
        return ScrollsHorizontally ? mScroll.horizontalNormalizedPosition : 1 - mScroll.verticalNormalizedPosition;
    }

    public void SetEase(float value)
    {
        if (mScroll == null) return;
        if (MathF.Abs(GetEase() - value) <= 0.0001f) return;
        if (ScrollsHorizontally) mScroll.horizontalNormalizedPosition = value;
        else mScroll.verticalNormalizedPosition = 1 - value;
    }

    protected override void Update()
    {
        if (!canEase || !EasyAnimation) return;
        float p = Mathf.Lerp(GetEase(), easeValue_, tempTime);
        SetEase(p);
        if (MathF.Abs(p - easeValue_) <= 0.005f)
        {
            canEase = false;
            tempTime = 0;
            return;
        }
        tempTime += EasySpeed * Time.deltaTime;
        if (tempTime > 1) tempTime = 0;
    }

    // ---- placement -------------------------------------------------------------------------------------------

    /// <summary>Data index shown at content position <paramref name="pos"/>.</summary>
    public int getRealIndex(Vector2 pos)
    {
        int col = (int)MathF.Ceiling(pos.X / cell_x) - 1;
        int row = (int)MathF.Ceiling(-pos.Y / cell_y) - 1;
        return ScrollsHorizontally ? ConstraintCount * col + row : ConstraintCount * row + col;
    }

    /// <summary>The data index of pool item <paramref name="index"/>, from where it stands.</summary>
    public int Index2RealIndex(int index) => getRealIndex(mChild[index].anchoredPosition);

    /// <summary>The first pool item whose cell spans <paramref name="posY"/> vertically, or null.</summary>
    public RectTransform? getItemByPosY(float posY)
    {
        for (int i = 0; i < mChild.Count; i++)
        {
            float y = mChild[i].anchoredPosition.Y;
            if (y - cell_y / 2f <= posY && posY <= y + cell_y / 2f) return mChild[i];
        }
        return null;
    }

    // The view's corners in content space: (left, bottom, right, top).
    private (float left, float bottom, float right, float top) ViewInContent()
    {
        var content = CurrentRTrans;
        var half = SR_size * 0.5f;
        Vector3 a, b;
        if (_scrollRect != null)
        {
            a = content.InverseTransformPoint(_scrollRect.TransformPoint(new Vector3(-half.X, -half.Y, 0)));
            b = content.InverseTransformPoint(_scrollRect.TransformPoint(new Vector3(half.X, half.Y, 0)));
        }
        else
        {
            a = new Vector3(-half.X, -half.Y, 0);
            b = new Vector3(half.X, half.Y, 0);
        }
        // Local positions are measured from the content's pivot, its top-left corner.
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>Places the whole pool around the visible band and binds every item to the index it then shows.</summary>
    public void WarpContentByRange()
    {
        if (reuse_item_count <= 0) return;
        var (left, bottom, right, top) = ViewInContent();
        bool horizontalScroll = ScrollsHorizontally;
        float bandMin = horizontalScroll ? left - cell_x : bottom - cell_y;
        float bandMax = horizontalScroll ? right + cell_x : top + cell_y;
        int rc = CeilDiv(_dataNum, ConstraintCount);
        if (rc == 0) rc = 1;
        int halfCell = (horizontalScroll ? cell_x : cell_y) / 2;
        int k = 0;
        for (int i = 0; i < rc; i++)
        {
            float b = horizontalScroll ? i * cell_x : -i * cell_y;
            if (b + halfCell >= bandMin && b - halfCell <= bandMax)
            {
                k = i;
                break;
            }
        }
        int poolLines = reuse_item_count / ConstraintCount;
        int s = k;
        if (k + poolLines > rc) s = rc - poolLines;
        if (s < 0) s = 0;
        for (int l = 0; l < reuse_item_count; l++)
        {
            int m = l / ConstraintCount, across = l % ConstraintCount;
            var item = mChild[l];
            Vector2 pos = horizontalScroll
                ? new Vector2(cell_x * 0.5f + cell_x * (s + m), -cell_y * 0.5f - across * cell_y)
                : new Vector2(across * cell_x + cell_x / 2, -(cell_y / 2) - cell_y * (s + m));
            Place(item, pos);
            int index = getRealIndex(pos);
            bool valid = minIndex <= index && index < _dataNum;
            float along = horizontalScroll ? pos.X : pos.Y;
            bool inside = along >= bandMin && along <= bandMax;
            if (horizontalScroll)
            {
                if (valid) onInitializeItem?.Invoke(item.gameObject, l, index);
                SetMyActive(item, inside && valid);
            }
            else
            {
                SetMyActive(item, inside && valid);
                if (valid) onInitializeItem?.Invoke(item.gameObject, l, index);
            }
        }
    }

    /// <summary>
    /// On every change of the scroll position: moves the items that left the band to its other end. An item that
    /// would still lie outside the view (widened by a cell) after the move was carried past it by a fast fling,
    /// and the whole pool is laid out again.
    /// </summary>
    public void WrapContent(Vector2 value)
    {
        if (!hasReposition) return;
        var (left, bottom, right, top) = ViewInContent();
        bool horizontalScroll = ScrollsHorizontally;
        if (!canEase && mScroll != null) easeValue_ = horizontalScroll ? mScroll.horizontalNormalizedPosition : 1 - mScroll.verticalNormalizedPosition;
        float centre = horizontalScroll ? (left + right) / 2f : (top + bottom) / 2f;
        for (int i = 0; i < reuse_item_count && i < mChild.Count; i++)
        {
            var item = mChild[i];
            var pos = item.anchoredPosition;
            if (horizontalScroll)
            {
                float d = pos.X - centre;
                bool moved = false;
                if (d < -extents)
                {
                    pos.X += 2 * extents;
                    if (pos.X < left - cell_x) { WarpContentByRange(); return; }
                    moved = true;
                }
                else if (d > extents)
                {
                    pos.X -= 2 * extents;
                    if (pos.X > right + cell_x) { WarpContentByRange(); return; }
                    moved = true;
                }
                int index = getRealIndex(pos);
                bool valid = minIndex <= index && index < _dataNum;
                if (moved)
                {
                    Place(item, pos);
                    if (valid) onInitializeItem?.Invoke(item.gameObject, i, index);
                }
                SetMyActive(item, pos.X >= left - cell_x && pos.X <= right + cell_x && valid);
            }
            else
            {
                float d = pos.Y - centre;
                bool moved = false;
                if (d < -extents)
                {
                    pos.Y += 2 * extents;
                    if (pos.Y < bottom - cell_y) { WarpContentByRange(); return; }
                    moved = true;
                }
                else if (d > extents)
                {
                    pos.Y -= 2 * extents;
                    if (pos.Y > top + cell_y) { WarpContentByRange(); return; }
                    moved = true;
                }
                int index = getRealIndex(pos);
                bool valid = minIndex <= index && index < _dataNum;
                SetMyActive(item, pos.Y >= bottom - cell_y && pos.Y <= top + cell_y && valid);
                if (moved)
                {
                    Place(item, pos);
                    if (valid) onInitializeItem?.Invoke(item.gameObject, i, index);
                }
            }
        }
    }

    /// <summary>Adds a pool item at run time, up to <paramref name="imax"/> items (and no more than there are data).</summary>
    public void AddItem(Transform t, int imax)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (t is not RectTransform rt) throw new ArgumentException($"Pool item '{t.name}' must be a UI object.", nameof(t));
        if (mChild.Count >= imax) return;
        imax = Math.Min(imax, _dataNum);
        reuse_item_count = imax;
        if (mChild.Count >= imax) return;
        mChild.Add(rt);
        InitRowAndCols(imax);
        if (ScrollsHorizontally)
        {
            datarows = ConstraintCount;
            datacols = CeilDiv(_dataNum, ConstraintCount);
        }
        else
        {
            datacols = ConstraintCount;
            datarows = CeilDiv(_dataNum, ConstraintCount);
        }
        SR_size = _scrollRect?.rect.size ?? SR_size;
        int index = imax - 1;
        Place(rt, CellOfPoolIndex(index));
        if (minIndex <= index && index < _dataNum)
        {
            SetMyActive(rt, true);
            onInitializeItem?.Invoke(rt.gameObject, index, index);
        }
        else SetMyActive(rt, false);
        RefreshScrollViewSize();
    }

    private static void Place(RectTransform item, Vector2 pos)
    {
        item.anchorMin = item.anchorMax = new Vector2(0, 1);
        item.anchoredPosition = pos;
    }

    private static void SetMyActive(RectTransform item, bool active)
    {
        if (item.gameObject.activeSelf != active) item.gameObject.SetActive(active);
    }

    private static int CeilDiv(int a, int b) => b <= 0 ? 0 : (a + b - 1) / b;
}
