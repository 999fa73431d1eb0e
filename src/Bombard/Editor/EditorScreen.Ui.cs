/*
 * Builds the stage editor's on-screen controls in code and keeps their texts and states in step
 * with the editor. BuildInterface creates one root object under the UI system and fills it through
 * three helpers: Box, Text and MakeButton. It must run before the rest has any effect, because
 * RefreshInterface, ShowProgress, HideProgress and ShowHelp work on the fields it fills and skip
 * whatever is still null. Clicks go out to the editor's actions, and RefreshInterface later copies
 * the resulting draft, selection, problems and mode back into the labels and buttons.
 */
using System.Numerics;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Lang;

namespace Bombard.Editor;

public sealed partial class EditorScreen
{
    private SceneObject? _ui;
    private Label? _status, _problems, _message, _paletteName;
    private SceneObject? _help, _progress;
    private Sprite? _progressFill;
    private Label? _progressText;
    /// <summary>
    /// Kept in palette order, so an index here is also an index into PaletteEntry.All and can be
    /// compared with PaletteIndex.
    /// </summary>
    private readonly List<Sprite> _paletteButtons = [];

    /// <summary>The editor's buttons by name (tests click them the way a player does).</summary>
    public Dictionary<string, SceneObject> Buttons { get; } = new(StringComparer.Ordinal);

    private static readonly UiColour Ink = new(40, 40, 60);

    private void BuildInterface()
    {
        // Without a UI system nothing is built and _ui stays null, which RefreshInterface takes as
        // its sign to do nothing.
        if (UiSystem.Of(World) is not { } ui) return;
        _ui = World.CreateObject("StageEditorUi", ui.Root);
        var panel = _ui.AddComponent<Panel>();
        panel.Depth = 50;
        panel.Size = new Vector2(UiSystem.CanvasWidth, UiSystem.CanvasHeight);

        // The bar across the top: what this is, the stage's state, and the last message.
        var top = Box(_ui, "Top", new Vector2(0, 545), new Vector2(720, 190), "panel_dark");
        // The label starts empty because LangText.Set fills it from a text key; labels whose text
        // changes with the editor's state are written by RefreshInterface instead.
        LangText.Set(Text(top, "Title", new Vector2(0, 62), "", 34, UiColour.White), EditorTexts.Keys.Title);
        _status = Text(top, "Status", new Vector2(0, 24), "", 24, UiColour.White);
        MakeButton(top, "Rename", new Vector2(292, 62), new Vector2(118, 44), "btn_grey", EditorTexts.Keys.Rename, StartNaming);
        _problems = Text(top, "Problems", new Vector2(0, -10), "", 22, new UiColour(255, 200, 190));
        _message = Text(top, "Message", new Vector2(0, -54), "", 20, new UiColour(220, 235, 255));
        _message.MaxWidth = 690;

        // The palette: nine kinds and shapes, keys 1 to 9.
        var palette = Box(_ui, "Palette", new Vector2(0, -468), new Vector2(720, 104), "panel_dark");
        for (int i = 0; i < PaletteEntry.All.Length; i++)
        {
            // Each click handler needs its own copy. A for loop has a single i shared by the
            // lambdas, so capturing it would make each button select PaletteEntry.All.Length, one
            // past the end.
            int index = i;
            var e = PaletteEntry.All[i];
            // Centres run from -320 in steps of 80, so nine buttons end at 320, and a width of 76
            // leaves 4 between neighbours. The last two arguments fill the label's text: the key
            // number, counted from 1, and the short name.
            var b = MakeButton(palette, "Palette" + (i + 1), new Vector2(-320 + i * 80, 10), new Vector2(76, 64), Swatch(e.Kind),
                EditorTexts.Keys.PaletteButton, () => SelectPalette(index), i + 1, EditorTexts.PaletteShortName(i));
            // MakeButton gives a button 64 high a font size of 20; the palette's labels are
            // brought down to 17 afterwards.
            if (b.Find("Label")?.GetComponent<Label>() is { } l) l.FontSize = 17;
            _paletteButtons.Add(b.GetComponent<Sprite>()!);
        }
        _paletteName = Text(palette, "Name", new Vector2(0, -38), "", 20, UiColour.White);

        // The actions.
        (string name, string label, string sprite, Action act)[] actions =
        [
            ("Test", EditorTexts.Keys.Test, "btn_blue", StartTest),
            ("Prove", EditorTexts.Keys.Prove, "btn_yellow", StartProof),
            ("Play", EditorTexts.Keys.Play, "btn_green", () => StartPlay()),
            ("Save", EditorTexts.Keys.Save, "btn_blue", () => Save()),
            ("Help", EditorTexts.Keys.Help, "btn_grey", () => ShowHelp(!HelpShown)),
            ("Back", EditorTexts.Keys.Back, "btn_red", OnBack),
        ];
        for (int i = 0; i < actions.Length; i++)
        {
            // Deconstructing inside the loop body gives fresh variables on each pass, so act is
            // the right action for its button. Six buttons at a step of 120 run from -300 to 300,
            // with 8 between them.
            var (name, label, sprite, act) = actions[i];
            MakeButton(_ui, name, new Vector2(-300 + i * 120, -580), new Vector2(112, 76), sprite, label, act);
        }
        // Undo and redo on buttons too (Ctrl+Z, Ctrl+Y).
        MakeButton(_ui, "Undo", new Vector2(-300, -380), new Vector2(112, 56), "btn_grey", EditorTexts.Keys.Undo, () => Undo());
        MakeButton(_ui, "Redo", new Vector2(-180, -380), new Vector2(112, 56), "btn_grey", EditorTexts.Keys.Redo, () => Redo());
        MakeButton(_ui, "Turn", new Vector2(180, -380), new Vector2(112, 56), "btn_grey", EditorTexts.Keys.Turn, Turn);
        MakeButton(_ui, "Delete", new Vector2(300, -380), new Vector2(112, 56), "btn_grey", EditorTexts.Keys.Delete, DeleteSelection);

        // The bot's progress while it proves the stage.
        _progress = World.CreateObject("Progress", _ui);
        _progress.Transform.LocalPosition = new Vector3(0, 405, 0);
        var bg = Box(_progress, "Back", Vector2.Zero, new Vector2(560, 34), "bar_bg");
        var fill = World.CreateObject("Fill", bg);
        // The fill starts at its left edge: with the pivot at x 0 and a width of 548 it spans -274
        // to 274, leaving a rim of 6 at each end of the 560 wide back.
        fill.Transform.LocalPosition = new Vector3(-274, 0, 0);
        _progressFill = fill.AddComponent<Sprite>();
        _progressFill.SpriteName = "bar_fill";
        _progressFill.Size = new Vector2(548, 24);
        _progressFill.Pivot = new Vector2(0, 0.5f);
        // ShowProgress sets only FillAmount; the sprite's size stays at full length and the fill
        // mode cuts it horizontally.
        _progressFill.FillMode = FillMode.Horizontal;
        _progressFill.RaycastTarget = false;
        _progressText = Text(_progress, "Text", new Vector2(0, 0), "", 20, UiColour.White);
        _progressText.Outline = true;
        // Hidden until the first ShowProgress call, which switches the whole group on again.
        _progress.SetActive(false);

        // The shortcuts.
        _help = Box(_ui, "HelpOverlay", new Vector2(0, 40), new Vector2(620, 560), "panel");
        // Above the other widgets of the editor, its texts above its own box.
        _help.GetComponent<Widget>()!.Depth = 10;
        var helpTitle = Text(_help, "Title", new Vector2(0, 230), "", 34, Ink);
        helpTitle.Depth = 11;
        LangText.Set(helpTitle, EditorTexts.Keys.Help);
        var helpLines = Text(_help, "Lines", new Vector2(0, -20), "", 25, Ink);
        helpLines.Depth = 11;
        LangText.Set(helpLines, EditorTexts.Keys.HelpText);
        _help.SetActive(false);
    }

    /// <summary>
    /// Picks a button sprite by block kind; kinds without a case of their own share the yellow one.
    /// </summary>
    private static string Swatch(BlockKind k) => k switch
    {
        BlockKind.Glass => "btn_blue",
        BlockKind.Bomb => "btn_red",
        BlockKind.Stone => "btn_grey",
        _ => "btn_yellow",
    };

    /// <summary>
    /// Positions are local to the parent, so moving or hiding a parent box carries its contents
    /// along. Box does not enter the object in Buttons, which is why the progress bar's "Back" box
    /// cannot displace the Back button.
    /// </summary>
    private SceneObject Box(SceneObject parent, string name, Vector2 at, Vector2 size, string sprite)
    {
        var o = World.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var s = o.AddComponent<Sprite>();
        s.SpriteName = sprite;
        s.Size = size;
        return o;
    }

    private Label Text(SceneObject parent, string name, Vector2 at, string text, float size, UiColour colour)
    {
        var o = World.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Colour = colour;
        return l;
    }

    /// <summary>A button whose label is the table text of <paramref name="key"/> (with <paramref name="args"/>).</summary>
    private SceneObject MakeButton(SceneObject parent, string name, Vector2 at, Vector2 size, string sprite, string key, Action onClick, params object?[] args)
    {
        var o = Box(parent, name, at, size, sprite);
        var b = o.AddComponent<Button>();
        b.OnClick += onClick;
        // Height decides the font size: the action row at 76 gets 24, while Undo at 56 and Rename
        // at 44 get 20.
        var l = Text(o, "Label", Vector2.Zero, "", size.Y >= 70 ? 24 : 20, UiColour.White);
        LangText.Set(l, key, args);
        l.Outline = true;
        // The name is the key, so a second button with the same name would replace the first here
        // and drop out of RefreshInterface's enabling and disabling.
        Buttons[name] = o;
        return o;
    }

    public void ShowHelp(bool on)
    {
        // The flag is stored even when there is no overlay, and the Help button toggles by reading
        // it back. EndWatch passes it in again to bring the overlay in line with it.
        HelpShown = on;
        _help?.SetActive(on);
    }

    private void OnBack()
    {
        // Back has two meanings: in any mode other than Build it ends the run, and only from Build
        // does it close the editor.
        if (Mode != EditorMode.Build) EndRun();
        else Close();
    }

    /// <summary>Times the interface's texts were written (on a change only).</summary>
    public int InterfaceRefreshes { get; private set; }

    private void RefreshInterface()
    {
        if (_ui is null || _ui.IsDestroyed) return;
        InterfaceRefreshes++;
        if (_status is not null)
            _status.Text = Naming ? EditorTexts.Naming(TypedTitle)
                : EditorTexts.Status(Draft.Title, Draft.Blocks.Count, Draft.ProvenBalls, Selection.Count);
        if (_problems is not null)
        {
            // An empty stage is not reported as a problem here, so a draft that breaks only that
            // rule reads as having none. Otherwise the line gives the count and the text of the
            // first problem alone.
            var real = Problems.Where(p => p.Rule != StageRule.Empty).ToList();
            _problems.Text = real.Count == 0 ? EditorTexts.NoProblems : EditorTexts.Problems(real.Count) + ": " + real[0].Text;
        }
        if (_message is not null) _message.Text = Message;
        for (int i = 0; i < _paletteButtons.Count; i++)
        {
            // The chosen entry is marked by both opacity and size, and the others are reset in the
            // same pass, so no record of the previous choice is needed.
            _paletteButtons[i].Alpha = i == PaletteIndex ? 1f : 0.55f;
            _paletteButtons[i].Owner.Transform.LocalScale = i == PaletteIndex ? new Vector3(1.12f, 1.12f, 1) : Vector3.One;
        }
        if (_paletteName is not null)
            _paletteName.Text = PaletteEntry.All[PaletteIndex].Label + (PaletteTurns % 2 == 1 ? EditorTexts.Turned : "");
        // Outside Build every button but Back is disabled, which leaves a way out of a run. The
        // test is on the name, so renaming that button would lock it too.
        bool building = Mode == EditorMode.Build;
        foreach (var (name, o) in Buttons)
            if (o.GetComponent<Button>() is { } b) b.Interactable = building || name == "Back";
    }

    /// <summary>Shows the bar at <paramref name="share"/>; a null <paramref name="text"/> keeps the text it has.</summary>
    private void ShowProgress(double share, string? text)
    {
        // The share is clamped to 0 to 1 before it reaches the sprite, so 1.2 shows a full bar.
        // TickWatch passes null text while the shot count is unchanged, so the label is rewritten
        // only after a shot.
        if (_progress is null) return;
        _progress.SetActive(true);
        if (_progressFill is not null) _progressFill.FillAmount = (float)Math.Clamp(share, 0, 1);
        if (_progressText is not null && text is not null) _progressText.Text = text;
    }

    private void HideProgress() => _progress?.SetActive(false);
}
