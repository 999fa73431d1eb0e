using System.Numerics;
using System.Runtime.CompilerServices;
using Bombard.App;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Lang;
using Bombard.Ui;

namespace Bombard.Editor;

/// <summary>
/// The ways into the editor: "CREATE" and "MY STAGES" on the main screen, and "editor [FILE]" on the command line
/// (a file from elsewhere is checked first; a refused one opens an empty stage with the reason on screen).
/// </summary>
public static class EditorLauncher
{
    private static readonly GameState<bool> OpenAtStartState = new();
    /// <summary>The run was started as "editor [FILE]".</summary>
    public static bool OpenAtStart
    {
        get => OpenAtStartState.Value;
        set => OpenAtStartState.Value = value;
    }
    private static readonly GameState<string?> StartFileState = new();
    public static string? StartFile
    {
        get => StartFileState.Value;
        set => StartFileState.Value = value;
    }

    [ModuleInitializer]
    internal static void Register()
    {
        CommandRegistry.Register("editor", RunCommand, "[FILE]: open the stage editor (on a stage file, checked first)");
        CommandRegistry.Register("import-stage", Import, "FILE: check a stage file and add it to My stages");
        CommandRegistry.Register("export-stage", Export, "NAME FILE: write one of My stages (file name or stage name) to FILE to share it");
    }

    private static string DataDir(Options options) => Path.GetFullPath(options.DataDir ?? DataFolders.Default());

    private static int Import(Options options)
    {
        if (options.CommandArgs is not [var file])
        {
            Console.Error.WriteLine("Bombard: import-stage needs one stage file");
            return CommandLine.UsageError;
        }
        if (StageLibrary.Import(DataDir(options), file, out string error) is not { } saved)
        {
            Console.Error.WriteLine($"Bombard: {EditorTexts.Refused(error)}");
            return CommandLine.UsageError;
        }
        Console.WriteLine($"imported as {saved}");
        if (StageFile.ReadFile(saved, out _) is { } draft && StageChecks.Problems(draft.Blocks) is { Count: > 0 } problems)
            Console.WriteLine($"{EditorTexts.Problems(problems.Count)}, to fix in the editor before it plays: {problems[0].Text}");
        return 0;
    }

    private static int Export(Options options)
    {
        if (options.CommandArgs is not [var name, var target])
        {
            Console.Error.WriteLine("Bombard: export-stage needs a stage name and a file to write");
            return CommandLine.UsageError;
        }
        var stages = StageLibrary.List(DataDir(options));
        var stage = stages.FirstOrDefault(s => Path.GetFileNameWithoutExtension(s.Path) == Path.GetFileNameWithoutExtension(name))
                    ?? stages.FirstOrDefault(s => string.Equals(s.Title, name, StringComparison.OrdinalIgnoreCase));
        if (stage is null)
        {
            Console.Error.WriteLine($"Bombard: no stage '{BoundedFile.Quote(name)}' in My stages");
            return CommandLine.UsageError;
        }
        if (!StageLibrary.Export(stage.Path, target, out string error))
        {
            Console.Error.WriteLine($"Bombard: {error}");
            return CommandLine.UsageError;
        }
        Console.WriteLine($"exported to {target}");
        return 0;
    }

    private static int RunCommand(Options options)
    {
        OpenAtStart = true;
        StartFile = options.CommandArgs.FirstOrDefault();
        return GameBoot.Run(options);
    }

    /// <summary>Called once the main form is up: adds the editor's buttons to it and opens the editor when asked on the command line.</summary>
    public static void AfterStart(World world)
    {
        if (GameEntry.uIManager?.GetUIByName(MainForm.FormName) is MainForm { OpenForm: { } page })
        {
            // Top left, beside the diamond counter: the play buttons below keep their room.
            AddButton(world, page, "CreateButton", new Vector2(-257, 588), new Vector2(172, 62), EditorTexts.Keys.Create, "btn_yellow", () => EditorScreen.Open(world));
            AddButton(world, page, "MyStagesButton", new Vector2(-68, 588), new Vector2(192, 62), EditorTexts.Keys.MyStages, "btn_blue", () => ShowMyStages(world));
        }
        if (!OpenAtStart) return;
        OpenAtStart = false;
        if (StartFile is not { } file)
        {
            EditorScreen.Open(world);
            return;
        }
        if (EditorScreen.OpenFile(world, file, out string error) is null) EditorScreen.Open(world).Say(EditorTexts.Refused(error));
    }

    /// <summary>A sprite button with a keyed label, as the editor's panels use.</summary>
    internal static SceneObject AddButton(World world, SceneObject parent, string name, Vector2 at, Vector2 size, string key, string sprite, Action onClick, int fontSize = 24)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var s = o.AddComponent<Sprite>();
        s.SpriteName = sprite;
        s.Size = size;
        o.AddComponent<Button>().OnClick += onClick;
        var l = world.CreateObject("Label", o).AddComponent<Label>();
        LangText.Set(l, key);
        l.FontSize = fontSize;
        l.Outline = true;
        return o;
    }

    /// <summary>
    /// A modal box over the game: a panel at <paramref name="depth"/> that takes every click, a dim layer that
    /// reaches the window's edges in any shape of window (as the game's other dimming layers do) and the box's
    /// back. Returns the box, for the panel's contents.
    /// </summary>
    internal static SceneObject ModalBox(World world, SceneObject root, int depth, byte dimAlpha, Vector2 size)
    {
        var panel = root.AddComponent<Panel>();
        panel.Depth = depth;
        panel.Size = new Vector2(UiSystem.CanvasWidth, UiSystem.CanvasHeight);
        var dim = world.CreateObject("Dim", root).AddComponent<Sprite>();
        dim.SpriteName = "dim";
        dim.Size = new Vector2(UiSystem.CanvasWidth * 6, UiSystem.CanvasHeight * 3);
        dim.Tint = new UiColour(10, 14, 34, dimAlpha);
        var box = world.CreateObject("Box", root);
        var back = box.AddComponent<Sprite>();
        back.SpriteName = "panel";
        back.Size = size;
        return box;
    }

    /// <summary>
    /// The list of the player's stages: play one, open it in the editor, export it; import a file. <paramref name="message"/> is said on it;
    /// the stage in <paramref name="reveal"/> is scrolled into view.
    /// </summary>
    public static SceneObject? ShowMyStages(World world, string? message = null, string? reveal = null)
    {
        if (UiSystem.Of(world) is not { } ui) return null;
        int top = 0;
        if (ui.Root.Find("MyStages") is { } open)
        {
            top = open.GetComponent<MyStagesList>()?.Top ?? 0;
            world.DestroyImmediate(open);
        }
        var root = world.CreateObject("MyStages", ui.Root);
        var box = ModalBox(world, root, 60, 120, new Vector2(640, 900));
        var title = world.CreateObject("Title", box).AddComponent<Label>();
        LangText.Set(title, EditorTexts.Keys.MyStages);
        title.FontSize = 40;
        title.Colour = new UiColour(40, 40, 60);
        title.Owner.Transform.LocalPosition = new Vector3(0, 390, 0);
        var refused = new List<(string File, string Why)>();
        var stages = StageLibrary.List(Game.DataDir, refused);
        if (stages.Count == 0 && refused.Count == 0)
        {
            var none = world.CreateObject("None", box).AddComponent<Label>();
            LangText.Set(none, EditorTexts.Keys.NoStages);
            none.FontSize = 28;
            none.Colour = new UiColour(40, 40, 60);
        }
        var list = root.AddComponent<MyStagesList>();
        list.Fill(box, stages, refused, StageLibrary.NotListed(Game.DataDir),
            play: path =>
            {
                world.DestroyImmediate(root);
                EditorScreen.OpenFile(world, path, out _)?.StartPlay();
            },
            edit: path =>
            {
                world.DestroyImmediate(root);
                EditorScreen.OpenFile(world, path, out _);
            },
            export: (path, stageTitle) =>
                StageFileChooser.Open(world, EditorTexts.Keys.ChooseExportText, EditorTexts.Clip(stageTitle, 24), LastFolder ?? StageFileChooser.Places()[^1].Path,
                    onFolder: folder => ExportTo(world, path, stageTitle, folder)));
        // Made again after an import or an export: the rows stay where the player had scrolled, and a stage just added is shown.
        list.ScrollTo(top);
        if (reveal is not null) list.Reveal(reveal);
        // Where the files are, to send one to a friend or to drop one in.
        var where = world.CreateObject("Folder", box).AddComponent<Label>();
        LangText.Set(where, EditorTexts.Keys.StagesFolder, StageLibrary.Folder(Game.DataDir));
        where.FontSize = 18;
        where.MaxWidth = 580;
        where.Colour = new UiColour(90, 90, 110);
        where.Owner.Transform.LocalPosition = new Vector3(0, -320, 0);
        if (message is not null)
        {
            var said = world.CreateObject("Message", box).AddComponent<Label>();
            LangText.Plain(said, message);
            said.FontSize = 20;
            said.MaxWidth = 580;
            said.Colour = new UiColour(40, 110, 60);
            said.Owner.Transform.LocalPosition = new Vector3(0, -262, 0);
        }
        AddButton(world, box, "Import", new Vector2(-115, -390), new Vector2(200, 70), EditorTexts.Keys.Import, "btn_yellow", () =>
            StageFileChooser.Open(world, EditorTexts.Keys.ChooseImport, null, LastFolder ?? StageFileChooser.Places()[^1].Path,
                onFile: file => ImportFile(world, file)), fontSize: 22);
        AddButton(world, box, "Close", new Vector2(115, -390), new Vector2(200, 70), EditorTexts.Keys.Close, "btn_red", () => world.DestroyImmediate(root), fontSize: 22);
        UiMotion.PopIn(box);
        return root;
    }

    /// <summary>Esc on the main screen: the file chooser closes first, then the list of stages. False when neither is open.</summary>
    public static bool CloseTopPanel(World world)
    {
        if (StageFileChooser.Current(world) is { } chooser)
        {
            chooser.Close();
            return true;
        }
        if (UiSystem.Of(world)?.Root.Find("MyStages") is { } list)
        {
            world.DestroyImmediate(list);
            return true;
        }
        return false;
    }

    private static readonly GameState<string?> LastFolderState = new();
    /// <summary>The folder a stage was last imported from or exported to: the chooser opens there next time.</summary>
    public static string? LastFolder
    {
        get => LastFolderState.Value;
        set => LastFolderState.Value = value;
    }

    // A file from elsewhere is read and checked like one built here; a refused one changes nothing and the chooser says why.
    private static EditorTexts.Said? ImportFile(World world, string file)
    {
        if (StageLibrary.Import(Game.DataDir, file, out string error) is not { } saved)
        {
            world.Log.Warning($"editor: import of {Path.GetFileName(file)}: {error}");
            return new EditorTexts.Said(EditorTexts.Keys.Refused, error);
        }
        LastFolder = Path.GetDirectoryName(file);
        string said = EditorTexts.ImportedText(Path.GetFileName(saved));
        if (StageFile.ReadFile(saved, out _) is { } draft && StageChecks.Problems(draft.Blocks) is { Count: > 0 } problems)
            said += " " + EditorTexts.Problems(problems.Count) + ": " + problems[0].Text;
        world.Log.Info($"editor: {said}");
        ShowMyStages(world, said, saved);
        return null;
    }

    // The stage goes out under its own name, never over a file already there.
    private static EditorTexts.Said? ExportTo(World world, string stagePath, string title, string folder)
    {
        string target = StageLibrary.FreePath(folder, title);
        if (!StageLibrary.Export(stagePath, target, out string error))
        {
            world.Log.Warning($"editor: export to {target}: {error}");
            return new EditorTexts.Said(EditorTexts.Keys.ExportFailed);
        }
        LastFolder = folder;
        string said = EditorTexts.ExportedText(target);
        world.Log.Info($"editor: {said}");
        ShowMyStages(world, said);
        return null;
    }
}
