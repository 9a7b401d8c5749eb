using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.UI;

namespace Ringout.Game.Ui;

/// <summary>
/// One cell of a recycling list: a rect placed along the list's content that shows one item at a
/// time and is handed another item when it scrolls out of the view.
/// </summary>
public abstract class BaseCell<T> : Component
{
    /// <summary>The item shown (−1: none yet); the list binds it.</summary>
    internal int dataIndex = -1;

    public RectTransform Rect => GameObject.GetComponent<RectTransform>()!;

    /// <summary>Shows <paramref name="item"/>.</summary>
    public virtual void UpdateContent(T item) { }

    /// <summary>The left edge in the content's frame (cells are anchored to its left edge).</summary>
    public float Left
    {
        get => Rect.AnchoredPosition.X;
        set => Rect.AnchoredPosition = new Vector2(value, Rect.AnchoredPosition.Y);
    }

    public float Width
    {
        get => Rect.SizeDelta.X;
        set => Rect.SizeDelta = new Vector2(value, Rect.SizeDelta.Y);
    }

    public float Right => Left + Width;
}

/// <summary>
/// A horizontal list that keeps only the cells overlapping its view (widened by
/// <see cref="activePadding"/>): scrolling moves a cell that left one end to the other end and
/// binds it to the next item, so a long catalogue costs a handful of cells.
/// </summary>
public abstract class BaseController<T> : Component
{
    protected float defaultCellSize = 200f;
    private float spacing = 20f;
    protected float paddingLeft, paddingRight;
    private float activePadding;
    protected ScrollRect? scrollRect;

    // Makes a new cell under the content.
    private Func<RectTransform, BaseCell<T>>? cellFactory;

    /// <summary>Runs after a cell was placed or moved.</summary>
    public Action<BaseCell<T>>? OnAddCellAfter { get; init; }

    protected readonly LinkedList<BaseCell<T>> cells = new();
    // Cells put aside by a reload keep their list nodes, so reopening the list allocates nothing;
    // room for the handful of cells a view keeps is made with the list.
    private readonly List<LinkedListNode<BaseCell<T>>> spare = new(8);
    private IReadOnlyList<T> cellData = Array.Empty<T>();
    private float scrollPosition;
    private bool listening;

    /// <summary>The live cells in display order.</summary>
    public IEnumerable<BaseCell<T>> Cells => cells;

    public int LiveCells => cells.Count;

    /// <summary>The items; setting them reloads the list from its start.</summary>
    public IReadOnlyList<T> CellData
    {
        get => cellData;
        set
        {
            cellData = value ?? Array.Empty<T>();
            ReloadData(true);
        }
    }

    private RectTransform? Content => scrollRect?.Content;

    private float ViewWidth => scrollRect?.Viewport?.Rect.Width ?? scrollRect?.GameObject.GetComponent<RectTransform>()?.Rect.Width ?? 0f;

    public virtual float GetCellSize(int index) => defaultCellSize;

    /// <summary>
    /// Hands the list its scroll view, how to make a cell, the cells' length and the gap between
    /// them, and how far beyond the view cells are kept; the owner's builder calls this once.
    /// </summary>
    protected void InitList(ScrollRect? scrollRect, Func<RectTransform, BaseCell<T>>? cellFactory, float defaultCellSize, float spacing, float activePadding)
    {
        this.scrollRect = scrollRect;
        this.cellFactory = cellFactory;
        this.defaultCellSize = defaultCellSize;
        this.spacing = spacing;
        this.activePadding = activePadding;
    }

    protected virtual void Prepare()
    {
        if (listening || scrollRect == null) return;
        listening = true;
        scrollRect.OnValueChanged.AddListener(OnScrolled);
        var content = Content;
        if (content == null) return;
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
    }

    /// <summary>The content's length for the items, at least the view's.</summary>
    public float ContentWidth()
    {
        float w = paddingLeft + paddingRight;
        for (int i = 0; i < cellData.Count; i++) w += GetCellSize(i) + (i > 0 ? spacing : 0f);
        return MathF.Max(w, ViewWidth);
    }

    public void ReloadData(bool isReset)
    {
        Prepare();
        var content = Content;
        if (content == null) return;
        content.SizeDelta = new Vector2(ContentWidth(), content.SizeDelta.Y);
        if (isReset)
        {
            while (cells.First is { } node)
            {
                cells.RemoveFirst();
                node.Value.GameObject.SetActive(false);
                spare.Add(node);
            }
            content.AnchoredPosition = new Vector2(0f, content.AnchoredPosition.Y);
            scrollPosition = 0f;
            FillCells();
            return;
        }
        int index = -1;
        float left = paddingLeft;
        foreach (var c in cells)
        {
            index = index < 0 ? c.dataIndex : index + 1;
            if (index == c.dataIndex) left = c.Left;
            c.Left = left;
            UpdateCell(c, index);
            left = c.Right + spacing;
        }
        FillCells();
    }

    /// <summary>Called as the view moves; <paramref name="pos"/> is its normalised position.</summary>
    public void OnScrolled(Vector2 pos)
    {
        var content = Content;
        if (content == null) return;
        ReuseCells();
        FillCells();
        scrollPosition = -content.AnchoredPosition.X;
    }

    // The view's near and far edges in the content's frame.
    private float ViewLeft => -(Content?.AnchoredPosition.X ?? 0f);

    private void FillCells()
    {
        if (cellFactory == null || Content == null || cellData.Count == 0) return;
        if (cells.Count == 0) CreateCell(0);
        while (cells.Last!.Value.dataIndex + 1 < cellData.Count && ViewLeft + ViewWidth + activePadding >= cells.Last.Value.Right + spacing)
            CreateCell(cells.Last.Value.dataIndex + 1);
    }

    private void CreateCell(int index)
    {
        LinkedListNode<BaseCell<T>> node;
        if (spare.Count > 0)
        {
            node = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        else
        {
            var made = cellFactory!(Content!);
            var rt = made.Rect;
            rt.AnchorMin = new Vector2(0f, 0.5f);
            rt.AnchorMax = new Vector2(0f, 0.5f);
            rt.Pivot = new Vector2(0f, 0.5f);
            node = new LinkedListNode<BaseCell<T>>(made);
        }
        var cell = node.Value;
        UpdateCell(cell, index);
        cell.Left = cells.Count == 0 ? paddingLeft : cells.Last!.Value.Right + spacing;
        cells.AddLast(node);
        OnAddCellAfter?.Invoke(cell);
    }

    private void UpdateCell(BaseCell<T> cell, int index)
    {
        cell.dataIndex = index;
        if (index >= 0 && index < cellData.Count)
        {
            cell.Width = GetCellSize(index);
            cell.UpdateContent(cellData[index]);
            cell.GameObject.SetActive(true);
        }
        else cell.GameObject.SetActive(false);
    }

    private void ReuseCells()
    {
        if (cells.Count < 2) return;
        float head = ViewLeft - activePadding, tail = ViewLeft + ViewWidth + activePadding;
        // Scrolled towards the end: cells gone past the near edge move after the last one.
        while (cells.First!.Value.Right < head && cells.Last!.Value.dataIndex + 1 < cellData.Count)
        {
            // The node moves with its cell: scrolling allocates nothing.
            var node = cells.First;
            var c = node.Value;
            cells.Remove(node);
            int next = cells.Last!.Value.dataIndex + 1;
            UpdateCell(c, next);
            c.Left = cells.Last.Value.Right + spacing;
            cells.AddLast(node);
            OnAddCellAfter?.Invoke(c);
        }
        // Scrolled back: cells beyond the far edge move before the first one.
        while (cells.Last!.Value.Left > tail && cells.First!.Value.dataIndex > 0)
        {
            var node = cells.Last;
            var c = node.Value;
            cells.Remove(node);
            int prev = cells.First!.Value.dataIndex - 1;
            UpdateCell(c, prev);
            c.Left = cells.First.Value.Left - spacing - c.Width;
            cells.AddFirst(node);
            OnAddCellAfter?.Invoke(c);
        }
    }
}

/// <summary>
/// Makes a horizontal scroll view come to rest on one item: once a drag ends and the view has
/// slowed below <see cref="velocityToSnap"/>, it eases to the nearest item in
/// <see cref="snapTimeInterval"/>.
/// </summary>
public sealed class SnapHandler : Component
{
    private readonly float snapTimeInterval = 0.2f;
    private readonly float velocityToSnap = 500f;
    private int snapIndex;
    private int lastIndex;
    private float snapTimer;
    private float snapStartPos;
    private float snapEndPos;
    private bool doSnap;
    private Vector2 normalPos;
    private Vector2 v;
    private ScrollRect? scrollRect;
    private Action<int>? OnSnapStart { get; set; }
    private Action<int>? OnSnapEnd { get; set; }
    private Action<int, int>? OnSnapChange { get; set; }

    private int total;
    private float idle;
    private bool wired;
    private bool given;

    /// <summary>Settles on an item after a drag (and after the wheel stops).</summary>
    private bool UseSnap { get; } = true;

    /// <summary>The normalised distance between two items.</summary>
    public float SnapUnit { get; private set; }

    /// <summary>The item the view last settled on, or is settling on.</summary>
    public int SnappedIndex => snapIndex;

    /// <summary>The view is easing towards an item.</summary>
    public bool IsSettling => snapTimer > 0f;

    /// <summary>A drag has ended and the view coasts until it is slow enough to settle.</summary>
    public bool IsCoasting => doSnap;

    /// <summary>Hands the snapper the scroll view it settles; the builder calls this once, before it wakes.</summary>
    internal void Init(ScrollRect scrollRect)
    {
        BuiltOnce.Mark(ref given, this);
        this.scrollRect = scrollRect;
    }

    /// <summary>The list that owns the view hears when a drag starts, where the view settled, and when the settled item changes.</summary>
    internal void Listen(Action<int>? onSnapStart, Action<int>? onSnapEnd, Action<int, int>? onSnapChange)
    {
        OnSnapStart = onSnapStart;
        OnSnapEnd = onSnapEnd;
        OnSnapChange = onSnapChange;
    }

    private void Wire()
    {
        if (wired || scrollRect == null) return;
        wired = true;
        scrollRect.OnDragBegan.AddListener(OnBeginDrag);
        scrollRect.OnDragEnded.AddListener(OnEndDrag);
    }

    protected override void Awake() => Wire();

    public void Setup(int count)
    {
        Wire();
        total = count;
        SnapUnit = count < 2 ? 0f : 1f / (count - 1);
    }

    /// <summary>The item nearest to normalised position <paramref name="x"/>.</summary>
    public int NearestIndex(float x) => SnapUnit <= 0f ? 0 : Math.Clamp((int)MathF.Round(Math.Clamp(x, 0f, 1f) / SnapUnit), 0, Math.Max(0, total - 1));

    public void OnBeginDrag()
    {
        snapTimer = 0f;
        if (scrollRect != null) scrollRect.Inertia = true;
        OnSnapStart?.Invoke(snapIndex);
    }

    public void OnEndDrag() => doSnap = true;

    public void Snap()
    {
        if (!UseSnap || scrollRect == null) return;
        StartTowards(NearestIndex(scrollRect.HorizontalNormalizedPosition));
    }

    public void SnapIndex(int index)
    {
        if (scrollRect == null) return;
        StartTowards(Math.Clamp(index, 0, Math.Max(0, total - 1)));
    }

    public void SetIndex(int index)
    {
        snapIndex = lastIndex = Math.Clamp(index, 0, Math.Max(0, total - 1));
        snapTimer = 0f;
        if (scrollRect == null) return;
        scrollRect.StopMovement();
        scrollRect.HorizontalNormalizedPosition = SnapUnit * snapIndex;
    }

    private void StartTowards(int index)
    {
        snapTimer = snapTimeInterval;
        snapStartPos = scrollRect!.HorizontalNormalizedPosition;
        snapIndex = index;
        snapEndPos = SnapUnit * index;
        scrollRect.StopMovement();
    }

    protected override void Update()
    {
        if (scrollRect == null) return;
        normalPos = scrollRect.NormalizedPosition;
        v = scrollRect.Velocity;
        if (doSnap && MathF.Abs(v.X) <= velocityToSnap)
        {
            doSnap = false;
            scrollRect.Inertia = false;
            Snap();
        }
        if (snapTimer > 0f)
        {
            snapTimer -= Time.UnscaledDeltaTime;
            float t = Math.Clamp(1f - snapTimer / snapTimeInterval, 0f, 1f);
            float x = snapStartPos + (snapEndPos - snapStartPos) * MathF.Sin(t * MathF.PI / 2f);
            scrollRect.HorizontalNormalizedPosition = x;
            if (snapTimer <= 0f)
            {
                scrollRect.Inertia = true;
                snapIndex = NearestIndex(x);
                OnSnapEnd?.Invoke(snapIndex);
            }
        }
        else if (UseSnap && !doSnap && !scrollRect.IsDragging && SnapUnit > 0f && MathF.Abs(v.X) < 1f
            && MathF.Abs(normalPos.X - SnapUnit * NearestIndex(normalPos.X)) > 1e-3f)
        {
            // The wheel moves the view without a drag: it settles on an item too once it stops.
            idle += Time.UnscaledDeltaTime;
            if (idle > 0.12f)
            {
                idle = 0f;
                Snap();
            }
        }
        else idle = 0f;
        if (snapIndex != lastIndex)
        {
            OnSnapChange?.Invoke(lastIndex, snapIndex);
            lastIndex = snapIndex;
        }
    }
}
