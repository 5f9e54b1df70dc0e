using System.Collections;

namespace SlideOut.Engine.UI;

/// <summary>
/// A vertical list of rows made from a template, one per data row, stacked from the top of
/// <paramref name="container"/> whose height it keeps equal to the rows'. A row can expand to show its detail;
/// the rows below move down over <c>expandAnimDuration</c> seconds. <see cref="Refresh"/> binds every row again
/// (rows added to the data get items, items of rows removed are switched off and kept).
/// </summary>
public sealed class ExpandableListHandler<T>
{
    private readonly IList<T> _data;
    private readonly ExpandableListItem<T> _template;
    private readonly RectTransform _container;
    private readonly ScrollRect? _scrollRect;
    private readonly float _duration;
    private readonly List<ExpandableListItem<T>> _items = new();
    private readonly List<float> _expansion = new();
    private readonly List<bool> _expanded = new();
    private float _rowHeight = -1;

    /// <summary>Gap between rows, in canvas units.</summary>
    public float spacing;

    /// <summary>
    /// Items side by side in each row of the list, in reading order (the first row holds items 0 and 1 of two);
    /// a row is as tall as its tallest item. One is a plain column.
    /// </summary>
    public int columns = 1;

    /// <summary>Gap between the columns, in canvas units.</summary>
    public float columnSpacing;

    private bool _inColumns;

    public ExpandableListHandler(IList<T> data, ExpandableListItem<T> itemTemplate, RectTransform container, ScrollRect? scrollRect, float expandAnimDuration)
    {
        _data = data ?? throw new ArgumentNullException(nameof(data));
        _template = itemTemplate ?? throw new ArgumentNullException(nameof(itemTemplate));
        _container = container ?? throw new ArgumentNullException(nameof(container));
        _scrollRect = scrollRect;
        if (float.IsNaN(expandAnimDuration) || expandAnimDuration < 0)
            throw new ArgumentOutOfRangeException(nameof(expandAnimDuration), expandAnimDuration, "The expand duration must be zero or positive.");
        _duration = expandAnimDuration;
    }

    /// <summary>The items bound to data rows, in row order.</summary>
    public IReadOnlyList<ExpandableListItem<T>> Items => _items;

    public int Count => Math.Min(_items.Count, _data.Count);

    public ScrollRect? scrollRect => _scrollRect;

    /// <summary>Creates and binds the rows; the template itself stays as it is.</summary>
    public void Setup()
    {
        if (_rowHeight < 0) _rowHeight = _template.rectTransform.size.Y;
        Refresh();
        if (_scrollRect != null && _scrollRect.vertical) _scrollRect.verticalNormalizedPosition = 1;
    }

    /// <summary>Binds every row to its data again.</summary>
    public void Refresh()
    {
        if (_rowHeight < 0) _rowHeight = _template.rectTransform.size.Y;
        for (int i = 0; i < _data.Count; i++)
        {
            ExpandableListItem<T> item;
            if (i < _items.Count) item = _items[i];
            else
            {
                item = GameObject.Instantiate(_template, _container);
                item._handler = this;
                _items.Add(item);
                _expanded.Add(false);
                _expansion.Add(0);
                item.gameObject.SetActive(true);
                item._index = i;
                item.Initialize(_data[i]);
            }
            item._index = i;
            if (!item.gameObject.activeSelf) item.gameObject.SetActive(true);
            item.Setup(_data[i], _expanded[i]);
        }
        for (int i = _data.Count; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item._index < 0) continue;
            item._index = -1;
            _expanded[i] = false;
            _expansion[i] = 0;
            item.Removed();
            item.gameObject.SetActive(false);
        }
        Relayout();
    }

    public bool IsExpanded(int index) => (uint)index < (uint)Count && _expanded[index];

    public void Expand(int index) => SetExpanded(index, true);

    public void Collapse(int index) => SetExpanded(index, false);

    public void Toggle(int index) => SetExpanded(index, !IsExpanded(index));

    private void SetExpanded(int index, bool expanded)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The list has {Count} rows.");
        if (_expanded[index] == expanded) return;
        _expanded[index] = expanded;
        var item = _items[index];
        if (item.detail != null && expanded) item.detail.gameObject.SetActive(true);
        if (expanded) item.Expanded();
        else item.Collapsed();
        item.Setup(_data[index], expanded);
        if (_duration <= 0 || !item.gameObject.activeInHierarchy)
        {
            _expansion[index] = expanded ? 1 : 0;
            Finish(index);
            Relayout();
            return;
        }
        item.StartCoroutine(Animate(index, item));
    }

    private IEnumerator Animate(int index, ExpandableListItem<T> item)
    {
        while (index < _items.Count && _items[index] == item && item._index == index)
        {
            float target = _expanded[index] ? 1 : 0;
            float step = Time.unscaledDeltaTime / _duration;
            float now = _expansion[index];
            now = target > now ? MathF.Min(target, now + step) : MathF.Max(target, now - step);
            _expansion[index] = now;
            Relayout();
            if (now == target)
            {
                Finish(index);
                yield break;
            }
            yield return null;
        }
    }

    private void Finish(int index)
    {
        var item = _items[index];
        if (item.detail != null && !_expanded[index]) item.detail.gameObject.SetActive(false);
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>Stacks the rows from the top (in <see cref="columns"/> columns, centred) and sizes the container to them.</summary>
    public void Relayout()
    {
        int cols = Math.Max(1, columns);
        // Items are moved sideways only once the list has been laid out in columns.
        bool sideways = cols > 1 || _inColumns;
        _inColumns = cols > 1;
        float y = 0, rowHeight = 0;
        int n = Count;
        for (int i = 0; i < n; i++)
        {
            var item = _items[i];
            var rt = item.rectTransform;
            int column = i % cols;
            if (column == 0 && i > 0)
            {
                y += rowHeight + spacing;
                rowHeight = 0;
            }
            float detailHeight = item.detail != null ? item.detail.size.Y : 0;
            float h = _rowHeight + detailHeight * Smooth(_expansion[i]);
            rt.anchorMin.Y = 1;
            rt.anchorMax.Y = 1;
            rt.pivot.Y = 1;
            rt.anchoredPosition.Y = -y;
            rt.sizeDelta.Y = h;
            if (sideways) rt.anchoredPosition.X = (column - (cols - 1) / 2f) * (rt.sizeDelta.X + columnSpacing);
            rowHeight = MathF.Max(rowHeight, h);
        }
        if (n > 0) y += rowHeight;
        _container.SetSizeWithCurrentAnchors(1, y);
    }
}
