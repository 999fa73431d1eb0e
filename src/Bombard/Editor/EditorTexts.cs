namespace Bombard.Editor;

/// <summary>Every text the stage editor shows, in one place.</summary>
public static class EditorTexts
{
    public const string Create = "CREATE";
    public const string MyStages = "MY STAGES";
    public const string Untitled = "My stage";
    public const string Title = "STAGE EDITOR";

    public const string Cube = "Cube", Brick = "Brick", Slab = "Slab", Pillar = "Pillar", GlassCube = "Glass", GlassPane = "Glass pane",
        StoneCube = "Stone", StoneBrick = "Stone brick", Bomb = "Bomb";

    /// <summary>The palette buttons' short names, in palette order.</summary>
    public static readonly string[] PaletteShort = ["Cube", "Brick", "Slab", "Pillar", "Glass", "Pane", "Stone", "S.brick", "Bomb"];

    public const string Test = "TEST", Prove = "PROVE", Play = "PLAY", Save = "SAVE", Back = "BACK", Help = "HELP";
    public const string Rename = "NAME";
    public const string Undo = "UNDO", Redo = "REDO", Turn = "TURN", Delete = "DELETE", Edit = "EDIT", Close = "CLOSE";
    public const string Turned = " (turned)";
    public static string StagesFolder(string folder) => $"Stage files (to share, or to add one): {folder}";
    public static string RefusedRow(string file, string why) => $"{(file.Length > 30 ? file[..30] + "…" : file)}: refused, {why}";
    public const string NoStages = "No stages yet: CREATE one.";
    public static string UseBalls(int n) => $"USE {n} BALLS";

    public static string Status(string title, int blocks, int proven, int selected) =>
        $"{title}: {blocks} blocks" + (proven > 0 ? $", proved with {proven} balls" : "") + (selected > 0 ? $", {selected} selected" : "");

    public static string StageRow(string title, int blocks, int proven) =>
        proven > 0 ? $"{title} ({blocks} blocks, {proven} balls)" : $"{title} ({blocks} blocks)";

    public static string PlayState(int balls, int blocks) => $"{balls} balls, {blocks} blocks";
    public static string PlayCleared(int balls) => $"Cleared with {balls} balls left! BACK to the editor.";
    public static string PlayLost(int blocks) => $"Out of balls with {blocks} blocks standing. BACK to the editor.";
    public static string Naming(string title) => $"Name: {title}_  (Enter: done)";
    public const string Testing = "Testing: the structure stands on its own for 10 s...";
    public const string Proving = "Proving...";

    public static string TestResult(int moved, int fell) =>
        moved == 0 && fell == 0 ? "Test: nothing moved in 10 s." : $"Test: {moved} moved, {fell} fell in 10 s (marked).";

    public static string Saved(string file) => $"Saved as {file}.";
    public const string SaveFailed = "Could not save the stage: the data folder is not writable.";
    public static string Problems(int n) => n == 1 ? "1 problem (marked red)" : $"{n} problems (marked red)";
    public const string NoProblems = "Ready: no problems.";
    public const string CannotPlay = "Fix the marked problems first.";

    public static string ProveResult(int balls, double share, double winRate, string grades) =>
        FormattableString.Invariant($"Bot: {balls} balls win {share * 100:0}% of its tries (win rate {winRate * 100:0}%); grades: {grades}.");
    public const string Watch = "WATCH";
    public static string WatchingBest(int shots) => $"The bot's best try: {shots} shots, fired again here.";
    public const string ProveFailed = "The bot could not clear this stage.";
    public static string ProveProgress(int done, int total) => $"Proving: try {done} of {total}";

    public const string ProblemEmpty = "the stage has no blocks";
    public static string ProblemScoreBar(int i) => $"block {i + 1} stands so high that the score bar hides its top";
    public static string ProblemBelow(int i) => $"block {i + 1} reaches below the platform";
    public static string ProblemOverhang(int i) => $"block {i + 1} hangs over the platform edge";
    public static string ProblemOverlap(int i, int j) => $"blocks {i + 1} and {j + 1} overlap";

    public static string FileTooBig(int mb) => $"not a stage file: larger than {mb} MB";
    public const string FileTooDeep = "not a stage file: nested too deep";
    public const string FileNotStage = "not a stage file: not a stage template (bad JSON or numbers)";
    public const string FileMissing = "no such stage file";
    public const string FileUnreadable = "the stage file cannot be read";
    public const string FileNoBlocks = "not a stage file: it has no blocks";
    public static string FileTooManyBlocks(int n, int max) => $"not a stage file: {n} blocks, at most {max}";
    public static string BlockBad(int i, string why) => $"not a stage file: block {i + 1}: {why}";
    public static string BlockUnknownKind(int i, string kind) =>
        $"not a stage file: block {i + 1} is of an unknown kind '{(kind.Length > 24 ? kind[..24] + "…" : kind)}'";
    public static string Refused(string why) => $"Stage refused: {why}.";

    /// <summary>The shortcut list of the help overlay.</summary>
    public const string HelpText =
        "Click the platform or a top: place the block\n" +
        "Click a side: select   Shift+click: add to it\n" +
        "Drag a selected block or arrows: move it\n" +
        "Right drag: orbit   Wheel: zoom\n" +
        "T: top view   F: front view\n" +
        "1-9: palette   R: turn 90°\n" +
        "Del: delete   C: copy\n" +
        "Ctrl+Z: undo   Ctrl+Y: redo\n" +
        "Ctrl+S: save   H: this help   Esc: back";
}
