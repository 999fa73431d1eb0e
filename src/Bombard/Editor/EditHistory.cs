namespace Bombard.Editor;

/// <summary>What a stage is at one moment: its blocks, its name and its proved ball count.</summary>
public sealed record DraftState(IReadOnlyList<EditorBlock> Blocks, string Title, int ProvenBalls)
{
    public static DraftState Of(StageDraft d) => new(d.Blocks.ToArray(), d.Title, d.ProvenBalls);

    public void ApplyTo(StageDraft d)
    {
        d.Blocks.Clear();
        d.Blocks.AddRange(Blocks);
        d.Title = Title;
        d.ProvenBalls = ProvenBalls;
    }

    public bool SameAs(DraftState o) => Title == o.Title && ProvenBalls == o.ProvenBalls && Blocks.SequenceEqual(o.Blocks);
}

/// <summary>One edit: what it was called and the stage before and after it.</summary>
public sealed record EditCommand(string Name, DraftState Before, DraftState After);

/// <summary>
/// The editor's undo and redo: every edit (placing, moving, turning, copying, deleting, renaming, taking the
/// proved ball count) is pushed as a command holding the stage on both sides of it (a stage is at most a few
/// hundred small records, so whole states are simpler and safer than deltas). A new edit after an undo drops
/// what could have been redone.
/// </summary>
public sealed class EditHistory
{
    private readonly List<EditCommand> _done = [];
    private readonly List<EditCommand> _undone = [];

    /// <summary>Edits kept; the oldest go first.</summary>
    public const int Limit = 500;

    public int UndoCount => _done.Count;
    public int RedoCount => _undone.Count;
    public string? NextUndo => _done.Count > 0 ? _done[^1].Name : null;

    /// <summary>Applies an edit to <paramref name="draft"/> and records it; an edit that changes nothing is not kept.</summary>
    public bool Do(string name, StageDraft draft, Action<StageDraft> edit)
    {
        var before = DraftState.Of(draft);
        edit(draft);
        var after = DraftState.Of(draft);
        if (before.SameAs(after)) return false;
        _done.Add(new EditCommand(name, before, after));
        if (_done.Count > Limit) _done.RemoveAt(0);
        _undone.Clear();
        return true;
    }

    public bool Undo(StageDraft draft)
    {
        if (_done.Count == 0) return false;
        var c = _done[^1];
        _done.RemoveAt(_done.Count - 1);
        c.Before.ApplyTo(draft);
        _undone.Add(c);
        return true;
    }

    public bool Redo(StageDraft draft)
    {
        if (_undone.Count == 0) return false;
        var c = _undone[^1];
        _undone.RemoveAt(_undone.Count - 1);
        c.After.ApplyTo(draft);
        _done.Add(c);
        return true;
    }

    public void Clear()
    {
        _done.Clear();
        _undone.Clear();
    }
}
