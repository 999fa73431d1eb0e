using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Ui;

/// <summary>
/// A long list shown with a fixed pool of row objects (the children of its object, the content of a
/// <see cref="ScrollView"/>). As the list scrolls, rows that leave the view are moved to the other end and
/// refilled through <see cref="OnInitializeItem"/>(row, wrapIndex, realIndex): wrapIndex is the row's place
/// in the pool, realIndex its place in the list. Vertical lists count down from the top row, 0, -1, -2, ...;
/// horizontal ones count up, 0, 1, 2, ... Only indices between <see cref="MinIndex"/> and
/// <see cref="MaxIndex"/> are shown, so a list of n entries never asks for entry n.
/// </summary>
public sealed class WrapList : Component, IUiLayoutHook, IScrollContent
{
    private Action<SceneObject, int, int>? _fill;
    private List<SceneObject>? _pool;
    private int[] _rowOfSlot = [];
    private Vector2 _rowOrigin;

    /// <summary>Distance between rows, canvas units.</summary>
    public float ItemSize { get; set; } = 100f;

    public bool Horizontal { get; set; }

    public int MinIndex { get; set; }
    public int MaxIndex { get; set; }

    /// <summary>The row fill callback; setting it refills every row.</summary>
    public Action<SceneObject, int, int>? OnInitializeItem
    {
        get => _fill;
        set
        {
            _fill = value;
            Refresh();
        }
    }

    public int Count => Math.Max(0, MaxIndex - MinIndex + 1);

    /// <summary>The pooled rows (the object's children when the list first ran).</summary>
    public IReadOnlyList<SceneObject> Rows => _pool ?? (IReadOnlyList<SceneObject>)Owner.Children;

    /// <summary>The real index each pooled row shows now (int.MinValue for a hidden row).</summary>
    public int RealIndexOf(SceneObject row)
    {
        var pool = EnsurePool();
        int slot = pool.IndexOf(row);
        return slot < 0 || _rowOfSlot[slot] == int.MinValue ? int.MinValue : RealOf(_rowOfSlot[slot]);
    }

    /// <summary>Sets the range for <paramref name="count"/> entries in this list's convention and refills.</summary>
    public void SetCount(int count)
    {
        count = Math.Max(0, count);
        if (Horizontal) { MinIndex = 0; MaxIndex = count - 1; }
        else { MinIndex = -(count - 1); MaxIndex = 0; }
        Refresh();
    }

    /// <summary>Fills every shown row again at the next update.</summary>
    public void Refresh()
    {
        Array.Fill(_rowOfSlot, int.MinValue + 1);
        if (Owner?.World is not null && IsActiveAndEnabled) UpdateRows();
    }

    protected override void AfterClone()
    {
        _pool = null;
        _rowOfSlot = [];
        _fill = null;
    }

    void IUiLayoutHook.BeforeLayout() => UpdateRows();

    // Rows are numbered 0.. from the top (or left); the real index is the row number's mirror for vertical lists.
    private int RealOf(int row) => Horizontal ? row : -row;
    private int FirstRow => Horizontal ? MinIndex : -MaxIndex;
    private int LastRow => Horizontal ? MaxIndex : -MinIndex;

    private List<SceneObject> EnsurePool()
    {
        if (_pool is not null) return _pool;
        _pool = [.. Owner.Children];
        _rowOfSlot = new int[_pool.Count];
        Array.Fill(_rowOfSlot, int.MinValue + 1);
        if (_pool.Count > 0)
        {
            var p = _pool[0].Transform.LocalPosition;
            _rowOrigin = new Vector2(p.X, p.Y);
        }
        return _pool;
    }

    public UiRect ContentBounds
    {
        get
        {
            EnsurePool();
            float half = ItemSize * 0.5f;
            var cross = _pool!.Count > 0 ? UiLayout.BoundsOf(_pool[0]) : default;
            if (Count == 0) return Horizontal ? new UiRect(0, _rowOrigin.Y + cross.Y, 0, cross.Height) : new UiRect(_rowOrigin.X + cross.X, 0, cross.Width, 0);
            if (Horizontal)
                return UiRect.FromMinMax(FirstRow * ItemSize - half, _rowOrigin.Y + cross.YMin, LastRow * ItemSize + half, _rowOrigin.Y + cross.YMax);
            return UiRect.FromMinMax(_rowOrigin.X + cross.XMin, -LastRow * ItemSize - half, _rowOrigin.X + cross.XMax, -FirstRow * ItemSize + half);
        }
    }

    /// <summary>Places and fills the pooled rows for the current scroll position.</summary>
    public void UpdateRows()
    {
        var pool = EnsurePool();
        int n = pool.Count;
        if (n == 0 || ItemSize <= 0) return;
        int first = FirstRow, last = LastRow;
        int start = first;
        if (Owner.Parent?.GetComponent<ScrollView>() is { } scroll)
        {
            var view = scroll.Panel.LocalRect;
            var p = Transform.LocalPosition;
            var s = Transform.LocalScale;
            float visible = Horizontal
                ? (view.XMin - p.X) / (s.X == 0 ? 1 : s.X) / ItemSize
                : -(view.YMax - p.Y) / (s.Y == 0 ? 1 : s.Y) / ItemSize;
            start = (int)MathF.Floor(visible + 0.5f);
        }
        start = Math.Clamp(start, first, Math.Max(first, last - n + 1));

        for (int k = 0; k < n; k++)
        {
            int row = start + k;
            int slot = ((row % n) + n) % n;
            var obj = pool[slot];
            if (obj.IsDestroyed) continue;
            if (row > last)
            {
                _rowOfSlot[slot] = int.MinValue;
                if (obj.ActiveSelf) obj.SetActive(false);
                continue;
            }
            if (!obj.ActiveSelf) obj.SetActive(true);
            if (_rowOfSlot[slot] == row) continue;
            _rowOfSlot[slot] = row;
            var lp = obj.Transform.LocalPosition;
            obj.Transform.LocalPosition = Horizontal
                ? new Vector3(row * ItemSize, _rowOrigin.Y, lp.Z)
                : new Vector3(_rowOrigin.X, -row * ItemSize, lp.Z);
            if (_fill is null) continue;
            try { _fill(obj, slot, RealOf(row)); }
            catch (Exception ex) { World.ReportException(ex, this); }
        }
    }
}
