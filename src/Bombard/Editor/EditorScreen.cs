using System.Numerics;
using Bombard.App;
using Bombard.Engine.Input;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Ui;

namespace Bombard.Editor;

/// <summary>What the editor is doing: building, watching the 10-second stand, or playing the stage with the cannon.</summary>
public enum EditorMode
{
    Build,
    Test,
    Play,
    Watch,
}

/// <summary>
/// The stage editor: the platform under a free camera, blocks placed from a palette on a grid (stacked on what
/// is under them), selected, moved, turned, copied and deleted, every edit undoable; the stage's problems marked
/// on the blocks as they appear. Input is read here each frame; clicks on the editor's own buttons are the
/// interface's. While building, testing or watching the bot no click reaches the cannon (<see cref="BlocksTaps"/>).
/// <para>Split by concern: this file holds the state, the edits and the input; the view, the interface, and
/// the test, play and prove runs have files of their own.</para>
/// </summary>
public sealed partial class EditorScreen : Component
{
    private static readonly GameState<EditorScreen?> CurrentState = new();
    /// <summary>The editor open in this run, or null.</summary>
    public static EditorScreen? Current
    {
        get => CurrentState.Value;
        private set => CurrentState.Value = value;
    }

    /// <summary>True while a click must not fire the cannon: the editor is open and not playing its stage.</summary>
    public static bool BlocksTaps => Current is { IsDestroyed: false } c && c.Mode != EditorMode.Play;

    /// <summary>Snapping step of block centres across the platform, in units.</summary>
    public const float Grid = 0.5f;

    /// <summary>Tiny gap between stacked blocks so nothing starts interpenetrating (the generator's too).</summary>
    public const float Gap = 0.002f;

    public StageDraft Draft { get; private set; } = new();
    public EditHistory History { get; } = new();
    public HashSet<int> Selection { get; } = [];
    public int PaletteIndex { get; private set; }
    public EditorMode Mode { get; private set; } = EditorMode.Build;

    /// <summary>Quarter turns the palette block gets before it is placed.</summary>
    public int PaletteTurns { get; private set; }

    /// <summary>The stage's current problems, recomputed after every edit.</summary>
    public List<StageProblem> Problems { get; private set; } = [];

    /// <summary>The file the stage was loaded from or saved to, or null.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The last line said to the player (saved, refused, test result...).</summary>
    public string Message { get; private set; } = "";

    public bool HelpShown { get; private set; }

    /// <summary>Opens the editor over the running game, on a new stage or on <paramref name="draft"/>.</summary>
    public static EditorScreen Open(World world, StageDraft? draft = null, string? path = null)
    {
        Current?.Close();
        var obj = world.CreateObject("StageEditor");
        var screen = obj.AddComponent<EditorScreen>();
        screen.Begin(draft ?? new StageDraft(), path);
        return screen;
    }

    /// <summary>Opens the editor on a stage file, checked first; a refused file opens nothing and says why.</summary>
    public static EditorScreen? OpenFile(World world, string path, out string error)
    {
        if (StageFile.ReadFile(path, out error) is not { } draft)
        {
            world.Log.Warning($"editor: {EditorTexts.Refused(error)}");
            return null;
        }
        return Open(world, draft, path);
    }

    private void Begin(StageDraft draft, string? path)
    {
        Current = this;
        SingletonRegistry.Track(static () => Current = null);
        Draft = draft;
        FilePath = path;
        TakeOverScene();
        BuildInterface();
        SetView(CameraView.Front);
        Refresh();
    }

    /// <summary>Leaves the editor: the main screen, the camera and the stage behind it come back as they were.</summary>
    public void Close()
    {
        if (IsDestroyed) return;
        EndRun();
        StopProof();
        GiveSceneBack();
        _ui?.Let(o => World.Destroy(o));
        _view?.Let(o => World.Destroy(o));
        _grid?.Let(o => World.Destroy(o));
        World.Destroy(Owner);
        if (Current == this) Current = null;
    }

    protected override void OnDestroy()
    {
        // The game may end with the editor open: the bot's process and the watched try do not outlive it.
        StopProof();
        _replay?.Dispose();
        _replay = null;
        if (Current == this) Current = null;
    }

    // ---------------- edits ----------------

    /// <summary>The size of the palette block as it would be placed now.</summary>
    public Vector3 PaletteSize
    {
        get
        {
            var s = PaletteEntry.All[PaletteIndex].Size;
            return PaletteTurns % 2 == 1 ? new Vector3(s.Z, s.Y, s.X) : s;
        }
    }

    public void SelectPalette(int index)
    {
        if (index < 0 || index >= PaletteEntry.All.Length) return;
        PaletteIndex = index;
        PaletteTurns = 0;
        Refresh();
    }

    public static float Snap(float v) => MathF.Round(v / Grid) * Grid;

    /// <summary>Where a block of <paramref name="size"/> aimed at the stage point <paramref name="at"/> would go: snapped across, stacked on what lies under it.</summary>
    public Vector3 PlacementFor(Vector3 at, Vector3 size, ICollection<int>? skip = null)
    {
        var c = new Vector3(Snap(at.X), 0, Snap(at.Z));
        float floor = StageChecks.SupportHeight(Draft.Blocks, c, size, skip);
        return new Vector3(c.X, floor + Gap + size.Y / 2f, c.Z);
    }

    /// <summary>Places the palette block at a stage point; returns its index.</summary>
    public int Place(Vector3 at)
    {
        var entry = PaletteEntry.All[PaletteIndex];
        var size = PaletteSize;
        var block = new EditorBlock(entry.Kind, PlacementFor(at, size), size, entry.Barrel);
        Edit("place", b => b.Add(block));
        Selection.Clear();
        Refresh();
        return Draft.Blocks.Count - 1;
    }

    /// <summary>Moves the selected blocks across by a snapped step; the group keeps its shape and settles on what is under it.</summary>
    public void MoveSelection(Vector3 delta)
    {
        if (Selection.Count == 0) return;
        delta = new Vector3(Snap(delta.X), 0, Snap(delta.Z));
        if (delta == Vector3.Zero) return;
        var picked = Selection.ToList();
        Edit("move", b =>
        {
            float lowest = picked.Min(i => b[i].Min.Y);
            float support = 0;
            foreach (int i in picked)
                support = MathF.Max(support, StageChecks.SupportHeight(b, b[i].Centre + delta, b[i].Size, picked) - (b[i].Min.Y - lowest));
            float lift = support + Gap - lowest;
            foreach (int i in picked) b[i] = b[i].MovedTo(b[i].Centre + delta + new Vector3(0, lift, 0));
        });
        Refresh();
    }

    /// <summary>Turns the selected blocks a quarter about their own centres (or the palette block when none is selected).</summary>
    public void Turn()
    {
        if (Selection.Count == 0)
        {
            PaletteTurns = (PaletteTurns + 1) % 4;
            Refresh();
            return;
        }
        var picked = Selection.ToList();
        Edit("turn", b =>
        {
            foreach (int i in picked) b[i] = b[i].Turned();
        });
        Refresh();
    }

    public void DeleteSelection()
    {
        if (Selection.Count == 0) return;
        var picked = Selection.OrderDescending().ToList();
        Edit("delete", b =>
        {
            foreach (int i in picked) b.RemoveAt(i);
        });
        Selection.Clear();
        Refresh();
    }

    /// <summary>Copies the selection beside itself (to the right, or to the left where there is no room), and selects the copies.</summary>
    public void CopySelection()
    {
        if (Selection.Count == 0) return;
        var picked = Selection.Order().ToList();
        float width = Snap(picked.Max(i => Draft.Blocks[i].Max.X) - picked.Min(i => Draft.Blocks[i].Min.X) + Grid);
        if (width < Grid) width = Grid;
        float right = picked.Max(i => Draft.Blocks[i].Max.X);
        var shift = new Vector3(right + width <= StageChecks.PlatformMax.X ? width : -width, 0, 0);
        int first = Draft.Blocks.Count;
        Edit("copy", b =>
        {
            float lowest = picked.Min(i => b[i].Min.Y);
            var copies = picked.Select(i => b[i]).ToList();
            float support = 0;
            foreach (var c in copies) support = MathF.Max(support, StageChecks.SupportHeight(b, c.Centre + shift, c.Size) - (c.Min.Y - lowest));
            float lift = support + Gap - lowest;
            foreach (var c in copies) b.Add(c.MovedTo(c.Centre + shift + new Vector3(0, lift, 0)));
        });
        Selection.Clear();
        for (int i = first; i < Draft.Blocks.Count; i++) Selection.Add(i);
        Refresh();
    }

    public void Select(int index, bool add)
    {
        if (!add) Selection.Clear();
        if (index >= 0 && index < Draft.Blocks.Count && !Selection.Remove(index)) Selection.Add(index);
        Refresh();
    }

    public bool Undo()
    {
        EndRun();
        if (!History.Undo(Draft)) return false;
        AfterHistory();
        return true;
    }

    public bool Redo()
    {
        EndRun();
        if (!History.Redo(Draft)) return false;
        AfterHistory();
        return true;
    }

    private void AfterHistory()
    {
        Selection.Clear();
        Refresh();
    }

    private void Edit(string name, Action<List<EditorBlock>> edit)
    {
        EndRun();
        History.Do(name, Draft, d =>
        {
            var before = d.Blocks.ToArray();
            edit(d.Blocks);
            // A changed structure is no longer the one the bot proved.
            if (!before.SequenceEqual(d.Blocks)) d.ProvenBalls = 0;
        });
    }

    /// <summary>Names the stage (an edit like any other: undone by Ctrl+Z).</summary>
    public void Rename(string title)
    {
        History.Do("name", Draft, d => d.Title = StageInfo.CleanTitle(title));
        RefreshInterface();
    }

    public void Say(string message)
    {
        Message = message;
        if (Game.IsBooted) Game.Log.Info($"editor: {message}");
        RefreshInterface();
    }

    /// <summary>
    /// Saves to the stages folder: over the file it came from when that is one of the folder's, else as a new
    /// file that takes no other stage's place. False when it could not be written.
    /// </summary>
    public bool Save()
    {
        string folder = StageLibrary.Folder(Game.DataDir);
        // A file opened from elsewhere is never written over: its checked copy goes to the stages folder.
        string? target = FilePath is { } p && Path.GetFullPath(Path.GetDirectoryName(p) ?? "") == Path.GetFullPath(folder) ? p : null;
        if (StageLibrary.Save(Game.DataDir, Draft, target) is not { } saved)
        {
            Say(EditorTexts.SaveFailed);
            return false;
        }
        FilePath = saved;
        Say(EditorTexts.Saved(Path.GetFileName(saved)));
        return true;
    }

    // Counts the stage's states: what was worked out for one stays good until the next.
    private int _checkedVersion;

    internal void Refresh()
    {
        _checkedVersion++;
        Problems = StageChecks.Problems(Draft.Blocks);
        Selection.RemoveWhere(i => i >= Draft.Blocks.Count);
        RefreshView();
        RefreshInterface();
        RefreshOffer();
    }

    // ---------------- input ----------------

    private Vector2 _lastPointer;
    private bool _orbiting;
    private int _dragFrom = -1;
    private Vector3 _dragStart;
    private bool _dragged;

    protected override void OnUpdate()
    {
        var input = World.Input;
        PollProof();
        if (Mode == EditorMode.Test) TickTest();
        if (Mode is EditorMode.Play or EditorMode.Watch)
        {
            if (Mode == EditorMode.Play) TickPlay();
            else TickWatch();
            if (input.KeyPressed(Key.Escape) && BackKey.Take(World)) EndRun();
            return;
        }
        Keys(input);
        if (IsDestroyed) return;
        Camera(input);
        Pointer(input);
    }

    private static bool Ctrl(IInput i) => i.KeyDown(Key.LeftControl) || i.KeyDown(Key.RightControl);
    private static bool Shift(IInput i) => i.KeyDown(Key.LeftShift) || i.KeyDown(Key.RightShift);

    /// <summary>The stage's name is being typed: keys go to it, not to the shortcuts.</summary>
    public bool Naming { get; private set; }

    /// <summary>The name as typed so far.</summary>
    public string TypedTitle { get; private set; } = "";

    public void StartNaming()
    {
        if (Mode != EditorMode.Build) return;
        Naming = true;
        TypedTitle = Draft.Title;
        RefreshInterface();
    }

    private void TypeName(IInput input)
    {
        string before = TypedTitle, title = before;
        bool wasNaming = Naming;
        if (input.TypedText.Length > 0) title = (title + input.TypedText)[..Math.Min(StageInfo.MaxTitle, title.Length + input.TypedText.Length)];
        if (input.KeyPressed(Key.Backspace) && title.Length > 0) title = title[..^1];
        TypedTitle = title;
        if (input.KeyPressed(Key.Enter))
        {
            Naming = false;
            Rename(title);
        }
        // Esc leaves the name as it was.
        else if (input.KeyPressed(Key.Escape) && BackKey.Take(World)) Naming = false;
        // The interface is redrawn for a key that changed something, not for every frame of typing.
        if (title != before || Naming != wasNaming) RefreshInterface();
    }

    private void Keys(IInput input)
    {
        if (Naming)
        {
            TypeName(input);
            return;
        }
        if (input.KeyPressed(Key.Escape) && BackKey.Take(World))
        {
            if (HelpShown) ShowHelp(false);
            else if (Mode == EditorMode.Test) EndRun();
            else if (Selection.Count > 0) Select(-1, false);
            else
            {
                Close();
                return;
            }
        }
        if (Ctrl(input))
        {
            if (input.KeyPressed(Key.Z)) Undo();
            if (input.KeyPressed(Key.Y)) Redo();
            if (input.KeyPressed(Key.S)) Save();
            return;
        }
        for (int k = 0; k < 9; k++)
            if (input.KeyPressed(Key.Digit1 + k)) SelectPalette(k);
        if (input.KeyPressed(Key.R)) Turn();
        // Arrows nudge the selection a grid step across the platform (up: away from the cannon).
        if (input.KeyPressed(Key.Left)) MoveSelection(new Vector3(-Grid, 0, 0));
        if (input.KeyPressed(Key.Right)) MoveSelection(new Vector3(Grid, 0, 0));
        if (input.KeyPressed(Key.Up)) MoveSelection(new Vector3(0, 0, Grid));
        if (input.KeyPressed(Key.Down)) MoveSelection(new Vector3(0, 0, -Grid));
        if (input.KeyPressed(Key.Delete) || input.KeyPressed(Key.Backspace)) DeleteSelection();
        if (input.KeyPressed(Key.C)) CopySelection();
        if (input.KeyPressed(Key.T)) SetView(CameraView.Top);
        if (input.KeyPressed(Key.F)) SetView(CameraView.Front);
        if (input.KeyPressed(Key.H)) ShowHelp(!HelpShown);
    }

    private void Camera(IInput input)
    {
        var p = input.PointerPosition;
        if (input.SecondaryDown)
        {
            if (_orbiting) Orbit(p - _lastPointer);
            _orbiting = true;
        }
        else _orbiting = false;
        if (input.Wheel != 0 && !OverUi()) Zoom(input.Wheel);
        _lastPointer = p;
    }

    private bool OverUi() => UiSystem.Of(World)?.IsPointerOverUi ?? false;

    private void Pointer(IInput input)
    {
        var p = input.PointerPosition;
        var hit = Pick(p);
        UpdateGhost(hit, input.PointerDown && _dragFrom >= 0);
        // A click on the field after the test has shown its marks goes back to building.
        if (input.PointerPressed && !OverUi() && Mode == EditorMode.Test && TestDone)
        {
            EndRun();
            return;
        }
        if (input.PointerPressed && !OverUi() && Mode == EditorMode.Build)
        {
            if (hit is not { } h) return;
            if (Shift(input))
            {
                if (h.Block >= 0) Select(h.Block, add: true);
                return;
            }
            if (h.Block >= 0 && Selection.Contains(h.Block))
            {
                _dragFrom = h.Block;
                _dragStart = h.Point;
                _dragged = false;
                return;
            }
            if (h.Block >= 0 && !h.TopFace)
            {
                Select(h.Block, add: false);
                return;
            }
            Place(h.Point);
            return;
        }
        if (_dragFrom >= 0 && input.PointerDown && hit is { } over)
        {
            var d = over.Point - _dragStart;
            if (MathF.Abs(d.X) >= Grid / 2f || MathF.Abs(d.Z) >= Grid / 2f) _dragged = true;
        }
        if (_dragFrom >= 0 && input.PointerReleased)
        {
            if (_dragged && PickPlane(p, _dragStart.Y) is { } end) MoveSelection(end - _dragStart);
            else if (!_dragged) Select(_dragFrom, add: false);
            _dragFrom = -1;
        }
    }
}

internal static class ObjectExtensions
{
    public static void Let<T>(this T? value, Action<T> action) where T : class
    {
        if (value is not null) action(value);
    }
}
