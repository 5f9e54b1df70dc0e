using SlideOut.Engine;
using SlideOut.Engine.UI;

namespace SlideOut.Services.Widgets;

/// <summary>
/// Turns a horizontal scroll view into a row of equal pages: one empty slot per page in the content, laid side by
/// side with the grid layout's cell size and spacing; after a swipe the content glides to the next or previous
/// page (a fast, long swipe) or to the nearest one. The first registered action runs whenever a glide to a page
/// starts, with <see cref="GetCurrentPage"/> already the target. Sits beside the scroll view, which hands it the
/// same drag notices.
/// </summary>
public class ScrollSnapRect : Component, IWindowChangeAction, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public float fastSwipeThresholdTime = 0.3f;
    public int fastSwipeThresholdDistance = 100;
    public float smoothScroll = 0.1f;
    public ScrollRect? scrollRectComponent;

    /// <summary>Holds the page geometry (cell size, spacing, the side padding that centres a slot); the slots are placed by this controller.</summary>
    public GridLayoutGroup? gridLayoutGroup;

    public List<Image> pageSelectionImages = new();
    public int totalPage = 3;
    public int startingPage;
    public List<RectTransform> dataObjects = new();
    public RectTransform? container;
    public int currentPage;
    public RectTransform? rectScrollRect;
    public List<Action> actions = new();
    public Vector2 velocity;

    private bool _lerp;
    private Vector2 _lerpTo;
    private readonly List<Vector2> _pagePositions = new();
    private bool _dragging;
    private float _timeStamp;
    private Vector2 _startPosition;
    // Nothing switches the indicators on while moving; they are touched at initialisation only.
    private bool _showPageSelection = false;
    private int _previousPageSelectionIndex;
    private bool _registered;
    private Vector2 _laidCell;
    private float _laidSpacing;

    public int GetCurrentPage => currentPage;

    public int GetTotalPage => totalPage;

    public List<RectTransform> GetDataObjects => dataObjects;

    /// <summary>True while the content glides toward a page.</summary>
    public bool IsGliding => _lerp;

    /// <summary>How far (in units) the content stands from the current page's place: 0 once a page has landed.</summary>
    public float OffPage => container == null || currentPage >= _pagePositions.Count ? 0 : MathF.Abs(container.anchoredPosition.X - _pagePositions[currentPage].X);

    /// <summary>The content position that shows each page.</summary>
    public IReadOnlyList<Vector2> PagePositions => _pagePositions;

    private GridLayoutGroup Grid => gridLayoutGroup ?? throw new InvalidOperationException($"ScrollSnapRect on '{name}' has no grid layout group.");

    private ScrollRect Scroll => scrollRectComponent ?? throw new InvalidOperationException($"ScrollSnapRect on '{name}' has no scroll view.");

    /// <summary>Distance between two pages' places: a cell and a gap.</summary>
    public float PageStep => Grid.cellSize.X + Grid.spacing.X;

    /// <summary>Builds <paramref name="pageCount"/> empty slots named "page_1" … and shows the first page.</summary>
    public void Initialized(int pageCount)
    {
        if (pageCount < 0) throw new ArgumentOutOfRangeException(nameof(pageCount), pageCount, "A page count cannot be negative.");
        if (!_registered)
        {
            // The slots must follow the window: a watcher has to be in the scene.
            var watcher = MultipleWindow.instance ?? throw new InvalidOperationException("ScrollSnapRect needs a MultipleWindow in the scene.");
            watcher.AddWindowChange(this);
            _registered = true;
        }
        dataObjects.Clear();
        actions.Clear();
        totalPage = pageCount;
        container = Scroll.content ?? throw new InvalidOperationException($"The scroll view of '{name}' has no content.");
        for (int n = 1; n <= totalPage; n++)
        {
            var slot = GameObject.CreateUI("page_" + n, container).rectTransform!;
            slot.anchorMin = slot.anchorMax = new Vector2(0, 0.5f);
            slot.pivot = new Vector2(0, 0.5f);
            slot.sizeDelta = Grid.cellSize;
            dataObjects.Add(slot);
        }
        rectScrollRect = Scroll.gameObject.rectTransform;
        if (rectScrollRect != null) LayoutRebuilder.ForceRebuildLayoutImmediate(rectScrollRect);
        UpdatePadding();
        _lerp = false;
        SetPagePositions();
        SetPageSelection(startingPage);
    }

    /// <summary>Puts slot i at its place and records the content position that shows it.</summary>
    public void SetPagePositions()
    {
        _pagePositions.Clear();
        float w = PageStep;
        var grid = Grid;
        _laidCell = grid.cellSize;
        _laidSpacing = grid.spacing.X;
        for (int i = 0; i < totalPage; i++)
        {
            if (i < dataObjects.Count)
            {
                var slot = dataObjects[i];
                slot.sizeDelta = grid.cellSize;
                slot.anchoredPosition = new Vector2(grid.padding.left + w * i, 0);
            }
            _pagePositions.Add(new Vector2(-w * i, 0));
        }
        if (container != null)
            container.sizeDelta = new Vector2(grid.padding.left + grid.padding.right + w * totalPage - grid.spacing.X, grid.cellSize.Y);
    }

    /// <summary>Jumps to page <paramref name="index"/> (clamped) without a glide and without calling back.</summary>
    public void SetPage(int index)
    {
        if (totalPage <= 0 || _pagePositions.Count == 0) return;
        index = Math.Clamp(index, 0, Math.Min(totalPage, _pagePositions.Count) - 1);
        if (container != null) container.anchoredPosition = _pagePositions[index];
        currentPage = index;
    }

    /// <summary>Makes <paramref name="obj"/> a child of slot <paramref name="position"/>, filling it exactly.</summary>
    public void AddParent(RectTransform obj, int position)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if ((uint)position >= (uint)dataObjects.Count)
            throw new ArgumentOutOfRangeException(nameof(position), position, $"There are {dataObjects.Count} page slots.");
        var slot = dataObjects[position];
        if (obj.parent != slot) obj.SetParent(slot, false);
        obj.anchorMin = Vector2.Zero;
        obj.anchorMax = Vector2.One;
        obj.pivot = new Vector2(0.5f, 0.5f);
        obj.anchoredPosition = Vector2.Zero;
        obj.sizeDelta = Vector2.Zero;
        obj.localScale = Vector3.One;
    }

    public void AddAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        actions.Add(action);
    }

    public void NextScreen() => LerpToPage(currentPage + 1);

    public void PreviousScreen() => LerpToPage(currentPage - 1);

    /// <summary>Starts a glide to page <paramref name="index"/> (clamped) and tells the first action.</summary>
    public void LerpToPage(int index)
    {
        if (_pagePositions.Count == 0) return;
        index = Math.Clamp(index, 0, _pagePositions.Count - 1);
        _lerpTo = _pagePositions[index];
        velocity = Vector2.Zero;
        _lerp = true;
        currentPage = index;
        // A view nobody listens to still glides.
        if (actions.Count > 0) actions[0]();
    }

    /// <summary>The page whose place is nearest the content's position now.</summary>
    public int GetNearestPage()
    {
        if (_pagePositions.Count == 0 || container == null) return currentPage;
        var at = container.anchoredPosition;
        int nearest = currentPage;
        float best = float.MaxValue;
        for (int i = 0; i < _pagePositions.Count; i++)
        {
            float d = Vector2.DistanceSquared(_pagePositions[i], at);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        return nearest;
    }

    /// <summary>Marks page <paramref name="index"/>'s indicator: the old and the new one take their pictures' natural size.</summary>
    public void SetPageSelection(int index)
    {
        if (index == _previousPageSelectionIndex) return;
        if (_previousPageSelectionIndex >= 0 && _previousPageSelectionIndex < pageSelectionImages.Count)
            pageSelectionImages[_previousPageSelectionIndex].SetNativeSize();
        if (index >= 0 && index < pageSelectionImages.Count) pageSelectionImages[index].SetNativeSize();
        _previousPageSelectionIndex = index;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _lerp = false;
        _dragging = false;
        Scroll.enabled = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging)
        {
            _dragging = true;
            _timeStamp = Time.unscaledTime;
            _startPosition = container?.anchoredPosition ?? Vector2.Zero;
        }
        else if (_showPageSelection) SetPageSelection(GetNearestPage());
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        float moved = _startPosition.X - (container?.anchoredPosition.X ?? 0);
        if (Time.unscaledTime - _timeStamp < fastSwipeThresholdTime && MathF.Abs(moved) > fastSwipeThresholdDistance)
        {
            // Pulled to the left shows what lies to the right.
            if (moved > 0) NextScreen();
            else PreviousScreen();
        }
        else LerpToPage(GetNearestPage());
        Scroll.enabled = false;
        _dragging = false;
    }

    protected override void Update()
    {
        if (rectScrollRect != null && (UpdatePadding() | _laidCell != Grid.cellSize || _laidSpacing != Grid.spacing.X))
        {
            // The view or the page size changed (a window change): the pages follow, still showing the same page.
            SetPagePositions();
            if (!_lerp && !_dragging) SetPage(currentPage);
        }
        if (!_lerp || container == null) return;
        // With reduced motion the page is there at once.
        var next = Accessibility.Of(gameObject.World).ReducedMotion ? _lerpTo
            : Mathf.SmoothDamp(container.anchoredPosition, _lerpTo, ref velocity, smoothScroll, float.PositiveInfinity, Time.unscaledDeltaTime);
        container.anchoredPosition = next;
        if (Vector2.Distance(next, _lerpTo) < 1f)
        {
            container.anchoredPosition = _lerpTo;
            _lerp = false;
            Scroll.enabled = true;
            Scroll.velocity = Vector2.Zero;
        }
        if (_showPageSelection) SetPageSelection(GetNearestPage());
    }

    private float _wheel;

    /// <summary>
    /// The mouse wheel turns the pages: a notch down (or to the right) glides to the next page, up (or left) to the
    /// previous one; smaller steps (a touchpad's) add up to a notch. The glide then lands on the page, so the content
    /// never stays between two pages.
    /// </summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (_dragging || _pagePositions.Count == 0) return;
        var d = eventData.scrollDelta;
        // Wheel down reads as a negative Y; a sideways wheel's right is a positive X.
        float step = MathF.Abs(d.X) > MathF.Abs(d.Y) ? d.X : -d.Y;
        if (step == 0) return;
        if (MathF.Sign(step) != MathF.Sign(_wheel)) _wheel = 0;
        _wheel += step;
        while (MathF.Abs(_wheel) >= 1f - 1e-3f)
        {
            int dir = MathF.Sign(_wheel);
            _wheel -= dir;
            int target = Math.Clamp(currentPage + dir, 0, _pagePositions.Count - 1);
            if (target == currentPage && !IsOffPage()) continue;
            LerpToPage(target);
        }
        // As after a swipe: the glide moves the content alone.
        if (_lerp) Scroll.enabled = false;
    }

    // True when the content is not exactly at the current page's place (something else moved it).
    private bool IsOffPage() => container != null && currentPage < _pagePositions.Count && container.anchoredPosition != _pagePositions[currentPage];

    public void WindowChangeStart()
    {
    }

    /// <summary>Page places for the present cell size and spacing, then the current page again, without a callback.</summary>
    public void WindowChangeUpdate()
    {
        UpdatePadding();
        SetPagePositions();
        SetPage(currentPage);
        _lerp = false;
    }

    /// <summary>Side padding that centres a slot in the view; true when it changed.</summary>
    private bool UpdatePadding()
    {
        if (rectScrollRect == null) return false;
        var grid = Grid;
        int pad = (int)MathF.Floor((rectScrollRect.rect.width - grid.cellSize.X) * 0.5f);
        if (grid.padding.left == pad && grid.padding.right == pad) return false;
        grid.padding.left = pad;
        grid.padding.right = pad;
        return true;
    }
}
