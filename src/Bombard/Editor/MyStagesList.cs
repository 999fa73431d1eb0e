using System.Numerics;
using Bombard.Engine.Input;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Lang;

namespace Bombard.Editor;

/// <summary>
/// The rows of My stages: the player's stages by file name, then the files refused. As many as fit are shown;
/// a longer list gives up its last row to a pager (previous / "first-last / count" / next) and scrolls with the
/// wheel and the Up/Down keys (Left/Right turn a page). Row objects are named by the place they are drawn
/// in ("Row0" is the top row shown); refused lines keep their number among the refused files.
/// </summary>
public sealed class MyStagesList : Component
{
    /// <summary>Rows of a list short enough to need no pager.</summary>
    public const int MaxRows = 7;

    /// <summary>Rows shown when the pager takes the last one.</summary>
    public const int PagedRows = MaxRows - 1;

    private const float FirstRowY = 300f, RowHeight = 84f;

    private readonly List<SavedStage> _stages = [];
    private readonly List<(string File, string Why)> _refused = [];
    private readonly List<SceneObject> _shown = [];
    private SceneObject _box = null!;
    private Action<string>? _play, _edit;
    private Action<string, string>? _export;
    private SceneObject? _pager;
    private Label? _range;
    private Button? _previous, _next;

    /// <summary>The stages listed, in the order shown.</summary>
    public IReadOnlyList<SavedStage> Stages => _stages;

    /// <summary>Stages and refused files together.</summary>
    public int Count => _stages.Count + _refused.Count;

    /// <summary>Rows drawn at once.</summary>
    public int Visible => Count > MaxRows ? PagedRows : MaxRows;

    /// <summary>The first entry shown in the top row.</summary>
    public int Top { get; private set; }

    /// <summary>Stage files in the folder the list leaves out (past the ones it reads); the count shows a "+" for them.</summary>
    public int NotListed { get; private set; }

    internal void Fill(SceneObject box, List<SavedStage> stages, List<(string File, string Why)> refused, int notListed,
        Action<string> play, Action<string> edit, Action<string, string> export)
    {
        NotListed = notListed;
        _box = box;
        _stages.AddRange(stages);
        _refused.AddRange(refused);
        _play = play;
        _edit = edit;
        _export = export;
        if (Count > MaxRows) BuildPager();
        ShowRows();
    }

    private void BuildPager()
    {
        _pager = World.CreateObject("Pager", _box);
        _pager.Transform.LocalPosition = new Vector3(0, FirstRowY - PagedRows * RowHeight, 0);
        _previous = PageButton("Previous", -210, "arrow_left", () => Scroll(-PagedRows));
        _next = PageButton("Next", 210, "arrow_right", () => Scroll(PagedRows));
        _range = World.CreateObject("Range", _pager).AddComponent<Label>();
        _range.FontSize = 26;
        _range.Colour = new UiColour(40, 40, 60);
    }

    private Button PageButton(string name, float x, string arrow, Action onClick)
    {
        var o = World.CreateObject(name, _pager);
        o.Transform.LocalPosition = new Vector3(x, 0, 0);
        var s = o.AddComponent<Sprite>();
        s.SpriteName = "btn_blue";
        s.Size = new Vector2(120, 60);
        var b = o.AddComponent<Button>();
        b.OnClick += onClick;
        var icon = World.CreateObject("Arrow", o).AddComponent<Sprite>();
        icon.SpriteName = arrow;
        icon.Size = new Vector2(34, 34);
        return b;
    }

    /// <summary>Moves the rows shown by <paramref name="rows"/> (negative: up), kept within the list.</summary>
    public void Scroll(int rows) => ScrollTo(Top + rows);

    public void ScrollTo(int top)
    {
        top = Math.Clamp(top, 0, Math.Max(0, Count - Visible));
        if (top == Top && _shown.Count > 0) return;
        Top = top;
        ShowRows();
    }

    /// <summary>Scrolls so the stage in <paramref name="path"/> is shown (no change when it is not listed).</summary>
    public void Reveal(string path)
    {
        int index = _stages.FindIndex(s => s.Path == path);
        if (index < 0) return;
        if (index < Top) ScrollTo(index);
        else if (index >= Top + Visible) ScrollTo(index - Visible + 1);
    }

    // Rows are few and made again on a scroll: each carries its own stage in its buttons.
    private void ShowRows()
    {
        foreach (var o in _shown)
            if (!o.IsDestroyed) World.DestroyImmediate(o);
        _shown.Clear();
        for (int slot = 0; slot < Visible && Top + slot < Count; slot++)
        {
            int index = Top + slot;
            float y = FirstRowY - slot * RowHeight;
            _shown.Add(index < _stages.Count ? StageRow(slot, _stages[index], y) : RefusedRow(index - _stages.Count, y));
        }
        if (_range is null) return;
        int last = Math.Min(Count, Top + Visible);
        LangText.Plain(_range, $"{Top + 1}-{last} / {Count}{(NotListed > 0 ? "+" : "")}");
        Enable(_previous!, Top > 0);
        Enable(_next!, last < Count);
    }

    // An end of the list is shown by a faded arrow that does nothing.
    private static void Enable(Button b, bool on)
    {
        b.Interactable = on;
        var tint = on ? UiColour.White : new UiColour(160, 160, 170, 140);
        b.Owner.GetComponent<Sprite>()!.Tint = tint;
        b.Owner.Find("Arrow")!.GetComponent<Sprite>()!.Tint = tint;
    }

    private SceneObject StageRow(int slot, SavedStage s, float y)
    {
        var row = World.CreateObject("Row" + slot, _box);
        row.Transform.LocalPosition = new Vector3(0, y, 0);
        var name = World.CreateObject("Name", row).AddComponent<Label>();
        if (s.ProvenBalls > 0) LangText.Set(name, EditorTexts.Keys.StageRowProved, EditorTexts.Clip(s.Title, 14), s.Blocks, s.ProvenBalls);
        else LangText.Set(name, EditorTexts.Keys.StageRowPlain, EditorTexts.Clip(s.Title, 14), s.Blocks);
        name.FontSize = 24;
        // A long name with its counts goes on two lines rather than under the buttons.
        name.MaxWidth = 270;
        name.Colour = new UiColour(40, 40, 60);
        name.Alignment = TextAlignment.Left;
        name.Pivot = new Vector2(0, 0.5f);
        name.Owner.Transform.LocalPosition = new Vector3(-290, 0, 0);
        var button = new Vector2(92, 60);
        EditorLauncher.AddButton(World, row, "Play", new Vector2(36, 0), button, EditorTexts.Keys.Play, "btn_green", () => _play!(s.Path), fontSize: 22);
        EditorLauncher.AddButton(World, row, "Edit", new Vector2(136, 0), button, EditorTexts.Keys.Edit, "btn_blue", () => _edit!(s.Path), fontSize: 22);
        EditorLauncher.AddButton(World, row, "Export", new Vector2(250, 0), new Vector2(116, 60), EditorTexts.Keys.Export, "btn_yellow", () => _export!(s.Path, s.Title), fontSize: 22);
        return row;
    }

    // Files dropped in that are no stage: named, with the reason, never played.
    private SceneObject RefusedRow(int i, float y)
    {
        var bad = World.CreateObject("Refused" + i, _box).AddComponent<Label>();
        LangText.Set(bad, EditorTexts.Keys.RefusedRowText, EditorTexts.Clip(_refused[i].File, 30), _refused[i].Why);
        bad.FontSize = 20;
        bad.MaxWidth = 580;
        bad.Colour = new UiColour(170, 50, 50);
        bad.Owner.Transform.LocalPosition = new Vector3(0, y, 0);
        return bad.Owner;
    }

    protected override void OnUpdate()
    {
        // The file chooser over the list has the keys and the wheel while it is open.
        if (StageFileChooser.Current(World) is not null) return;
        var input = World.Input;
        if (input.Wheel != 0) Scroll(input.Wheel > 0 ? -1 : 1);
        if (input.KeyPressed(Key.Down)) Scroll(1);
        else if (input.KeyPressed(Key.Up)) Scroll(-1);
        else if (input.KeyPressed(Key.Right)) Scroll(Visible);
        else if (input.KeyPressed(Key.Left)) Scroll(-Visible);
    }
}
