using System.Numerics;
using Bombard.App;
using Bombard.Engine.Input;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Lang;
using Bombard.Ui;

namespace Bombard.Editor;

/// <summary>
/// A small file chooser for stage files: the folders and stage files of one folder, with the places players
/// keep them (the game's stages folder, home, Downloads) a click away. Mouse: a folder opens at a click, a file
/// is chosen at a click (a second click, or OPEN, takes it); the wheel scrolls. Keys: Up/Down, Enter, Backspace
/// for the folder above, Esc to cancel. To import it hands back the chosen file; to export, the folder shown
/// (the files already in it are listed faint, for their names).
/// </summary>
public sealed class StageFileChooser : Component
{
    /// <summary>Rows shown at once; the list scrolls past them.</summary>
    public const int Rows = 9;

    /// <summary>Entries listed in one folder at most (a huge folder stays quick to show).</summary>
    public const int MaxEntries = 500;

    private const float RowHeight = 62f, FirstRowY = 262f;

    /// <summary>One line of the list: the folder above, a folder, or a stage file.</summary>
    public readonly record struct Entry(string Path, string Name, EntryKind Kind);

    public enum EntryKind
    {
        Parent,
        Folder,
        File,
    }

    private readonly List<Entry> _entries = [];
    private readonly List<(SceneObject Row, Sprite Back, Sprite Icon, Sprite Mark, Label Text)> _rows = [];
    private Label? _path, _message;
    private Func<string, EditorTexts.Said?>? _onFile;
    private Func<string, EditorTexts.Said?>? _onFolder;
    private int _top;

    /// <summary>The folder listed.</summary>
    public string Folder { get; private set; } = "";

    /// <summary>What the list holds (the folder above first, then folders, then stage files, by name).</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>The entry chosen with the keys or a click (-1: none).</summary>
    public int Chosen { get; private set; } = -1;

    /// <summary>The first entry shown in the top row.</summary>
    public int Top => _top;

    /// <summary>The last thing said (a refusal, a folder that cannot be read).</summary>
    public string Message => _message?.Text ?? "";

    /// <summary>True for export: the chooser picks a folder and a button saves into it.</summary>
    public bool PicksFolder => _onFolder is not null;

    /// <summary>
    /// Opens a chooser over everything. <paramref name="onFile"/> (import) or <paramref name="onFolder"/> (export)
    /// gets the path; it returns null when done (the chooser closes) or what to tell the player (it stays).
    /// </summary>
    public static StageFileChooser Open(World world, string titleKey, object? titleArg, string folder,
        Func<string, EditorTexts.Said?>? onFile = null, Func<string, EditorTexts.Said?>? onFolder = null)
    {
        var ui = UiSystem.Of(world) ?? throw new InvalidOperationException("no interface");
        ui.Root.Find(ObjectName)?.Let(o => world.DestroyImmediate(o));
        var root = world.CreateObject(ObjectName, ui.Root);
        var c = root.AddComponent<StageFileChooser>();
        c._onFile = onFile;
        c._onFolder = onFolder;
        c.Build(titleKey, titleArg);
        c.GoTo(folder);
        return c;
    }

    public const string ObjectName = "StageFileChooser";

    /// <summary>The chooser open now, or null.</summary>
    public static StageFileChooser? Current(World world) =>
        UiSystem.Of(world)?.Root.Find(ObjectName)?.GetComponent<StageFileChooser>();

    /// <summary>The places offered: the game's stages folder, the home folder and its Downloads (when they exist).</summary>
    public static List<(string Key, string Path)> Places()
    {
        var list = new List<(string, string)> { (EditorTexts.Keys.PlaceStages, StageLibrary.Folder(Game.DataDir)) };
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0 && Directory.Exists(home))
        {
            list.Add((EditorTexts.Keys.PlaceHome, home));
            string downloads = System.IO.Path.Combine(home, "Downloads");
            if (Directory.Exists(downloads)) list.Add((EditorTexts.Keys.PlaceDownloads, downloads));
        }
        return list;
    }

    private void Build(string titleKey, object? titleArg)
    {
        var box = EditorLauncher.ModalBox(World, Owner, 70, 140, new Vector2(680, 1080));
        var title = Text(box, "Title", new Vector2(0, 480), 32, new UiColour(40, 40, 60));
        if (titleArg is null) LangText.Set(title, titleKey);
        else LangText.Set(title, titleKey, titleArg);
        title.MaxWidth = 620;

        var places = Places();
        float width = places.Count == 3 ? 200 : 260;
        for (int i = 0; i < places.Count; i++)
        {
            var (key, path) = places[i];
            float x = (i - (places.Count - 1) / 2f) * (width + 12);
            Button(box, "Place" + i, new Vector2(x, 410), new Vector2(width, 58), "btn_blue", key, () => GoTo(path));
        }
        _path = Text(box, "Path", new Vector2(0, 350), 18, new UiColour(70, 70, 95));
        _path.MaxWidth = 620;

        for (int i = 0; i < Rows; i++)
        {
            int row = i;
            var o = World.CreateObject("Row" + i, box);
            o.Transform.LocalPosition = new Vector3(0, FirstRowY - i * RowHeight, 0);
            var bg = o.AddComponent<Sprite>();
            bg.SpriteName = "frame";
            bg.Size = new Vector2(620, RowHeight - 6);
            o.AddComponent<Button>().OnClick += () => Click(_top + row);
            var icon = World.CreateObject("Icon", o).AddComponent<Sprite>();
            icon.SpriteName = "arrow_right";
            icon.Size = new Vector2(30, 30);
            icon.Owner.Transform.LocalPosition = new Vector3(-280, 0, 0);
            // The chosen row carries a tick as well as its colour.
            var mark = World.CreateObject("Chosen", o).AddComponent<Sprite>();
            mark.SpriteName = "check";
            mark.Size = new Vector2(34, 34);
            mark.Owner.Transform.LocalPosition = new Vector3(278, 0, 0);
            var label = Text(o, "Name", new Vector2(-255, 0), 24, new UiColour(40, 40, 60));
            label.Alignment = TextAlignment.Left;
            label.Pivot = new Vector2(0, 0.5f);
            _rows.Add((o, bg, icon, mark, label));
        }
        _message = Text(box, "Message", new Vector2(0, -320), 21, new UiColour(170, 50, 50));
        _message.MaxWidth = 620;
        var hint = Text(box, "Hint", new Vector2(0, -385), 17, new UiColour(90, 90, 110));
        LangText.Set(hint, EditorTexts.Keys.ChooserHint);
        hint.MaxWidth = 620;
        Button(box, "Take", new Vector2(-130, -465), new Vector2(220, 70), "btn_green", PicksFolder ? EditorTexts.Keys.SaveHere : EditorTexts.Keys.Open, Take);
        Button(box, "Cancel", new Vector2(130, -465), new Vector2(220, 70), "btn_red", EditorTexts.Keys.Cancel, Close);
        UiMotion.PopIn(box);
    }

    private Label Text(SceneObject parent, string name, Vector2 at, int size, UiColour colour)
    {
        var l = World.CreateObject(name, parent).AddComponent<Label>();
        l.FontSize = size;
        l.Colour = colour;
        l.Owner.Transform.LocalPosition = new Vector3(at, 0);
        return l;
    }

    private void Button(SceneObject parent, string name, Vector2 at, Vector2 size, string sprite, string key, Action onClick) =>
        EditorLauncher.AddButton(World, parent, name, at, size, key, sprite, onClick);

    /// <summary>Lists <paramref name="folder"/>; one that cannot be read leaves the list as it was and says so.</summary>
    public bool GoTo(string folder)
    {
        var entries = new List<Entry>();
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(folder);
            // The game's own stages folder is offered before its first stage is saved.
            if (full == System.IO.Path.GetFullPath(StageLibrary.Folder(Game.DataDir))) Directory.CreateDirectory(full);
            if (Directory.GetParent(full) is { } parent) entries.Add(new Entry(parent.FullName, "", EntryKind.Parent));
            var dir = new DirectoryInfo(full);
            var folders = new List<Entry>();
            var files = new List<Entry>();
            foreach (var e in dir.EnumerateFileSystemInfos())
            {
                if (folders.Count + files.Count >= MaxEntries) break;
                // Hidden entries are the system's and the programs' own.
                if (e.Name.StartsWith('.') || (e.Attributes & (FileAttributes.Hidden | FileAttributes.System)) != 0) continue;
                if (e is DirectoryInfo) folders.Add(new Entry(e.FullName, e.Name, EntryKind.Folder));
                else if (e.Extension.Equals(".json", StringComparison.OrdinalIgnoreCase)) files.Add(new Entry(e.FullName, e.Name, EntryKind.File));
            }
            entries.AddRange(folders.OrderBy(f => f.Name, StringComparer.OrdinalIgnoreCase));
            entries.AddRange(files.OrderBy(f => f.Name, StringComparer.OrdinalIgnoreCase));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            Say(new EditorTexts.Said(EditorTexts.Keys.FolderUnreadable));
            return false;
        }
        Folder = full;
        _entries.Clear();
        _entries.AddRange(entries);
        _top = 0;
        Chosen = -1;
        Say(_entries.Any(e => e.Kind == EntryKind.File) || PicksFolder ? null : new EditorTexts.Said(EditorTexts.Keys.NoFiles));
        // A long path keeps its end: the folder's own name matters most.
        if (_path is not null) _path.Text = full.Length > 64 ? "…" + full[^64..] : full;
        ShowRows();
        return true;
    }

    // Keyed, so the line follows a language switch while the chooser is open.
    private void Say(EditorTexts.Said? said)
    {
        if (said is null) LangText.Plain(_message, "");
        else LangText.Set(_message, said.Key, said.Args);
    }

    private void ShowRows()
    {
        for (int i = 0; i < _rows.Count; i++)
        {
            var (row, back, icon, mark, text) = _rows[i];
            int index = _top + i;
            bool shown = index < _entries.Count;
            row.SetActive(shown);
            if (!shown) continue;
            var e = _entries[index];
            // The kind shows as a shape (an arrow in or out) as well as in the text.
            icon.Owner.SetActive(e.Kind != EntryKind.File);
            icon.SpriteName = e.Kind == EntryKind.Parent ? "arrow_left" : "arrow_right";
            if (e.Kind == EntryKind.Parent) LangText.Set(text, EditorTexts.Keys.ParentFolder);
            else
            {
                LangText.Plain(text, EditorTexts.Clip(e.Kind == EntryKind.Folder ? e.Name + "/" : e.Name, 40));
            }
            back.Tint = index == Chosen ? new UiColour(255, 200, 60) : UiColour.White;
            // Exporting picks a folder: the files already there are shown faint, for their names only.
            text.Alpha = PicksFolder && e.Kind == EntryKind.File ? 0.45f : 1f;
            mark.Owner.SetActive(index == Chosen);
            row.Transform.LocalScale = index == Chosen ? new Vector3(1.02f, 1.06f, 1) : Vector3.One;
        }
    }

    /// <summary>A click on an entry: a folder opens, a file is chosen (a second click takes it).</summary>
    public void Click(int index)
    {
        if (index < 0 || index >= _entries.Count) return;
        var e = _entries[index];
        if (e.Kind != EntryKind.File)
        {
            GoTo(e.Path);
            return;
        }
        if (PicksFolder) return;
        if (Chosen == index)
        {
            Take();
            return;
        }
        Choose(index);
    }

    private void Choose(int index)
    {
        Chosen = Math.Clamp(index, 0, Math.Max(0, _entries.Count - 1));
        if (Chosen < _top) _top = Chosen;
        if (Chosen >= _top + Rows) _top = Chosen - Rows + 1;
        ShowRows();
    }

    /// <summary>OPEN (the chosen file) or SAVE HERE (the folder shown).</summary>
    public void Take()
    {
        EditorTexts.Said? said;
        if (_onFolder is { } folder) said = folder(Folder);
        else if (Chosen >= 0 && Chosen < _entries.Count && _entries[Chosen].Kind == EntryKind.File && _onFile is { } file) said = file(_entries[Chosen].Path);
        else return;
        if (said is null) Close();
        else Say(said);
    }

    public void Close()
    {
        if (!Owner.IsDestroyed) World.DestroyImmediate(Owner);
    }

    public void Scroll(int rows)
    {
        int top = Math.Clamp(_top + rows, 0, Math.Max(0, _entries.Count - Rows));
        if (top == _top) return;
        _top = top;
        ShowRows();
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (input.Wheel != 0) Scroll(input.Wheel > 0 ? -1 : 1);
        if (input.KeyPressed(Key.Down)) Choose(Chosen + 1);
        else if (input.KeyPressed(Key.Up)) Choose(Chosen < 0 ? 0 : Chosen - 1);
        else if (input.KeyPressed(Key.Backspace) && _entries.Count > 0 && _entries[0].Kind == EntryKind.Parent) GoTo(_entries[0].Path);
        else if (input.KeyPressed(Key.Enter))
        {
            if (Chosen >= 0 && Chosen < _entries.Count && _entries[Chosen].Kind != EntryKind.File) GoTo(_entries[Chosen].Path);
            else Take();
        }
        else if (input.KeyPressed(Key.Escape) && BackKey.Take(World)) Close();
    }
}
