namespace Bombard.Editor;

/// <summary>One edit: what it was called and the blocks before and after it.</summary>
public sealed record EditCommand(string Name, IReadOnlyList<EditorBlock> Before, IReadOnlyList<EditorBlock> After);

/// <summary>
/// The editor's undo and redo: every edit is pushed as a command holding the block list on both sides of it
/// (a stage is at most a few hundred small records, so whole lists are simpler and safer than deltas). A new
/// edit after an undo drops what could have been redone.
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

    /// <summary>Applies an edit to <paramref name="blocks"/> and records it; an edit that changes nothing is not kept.</summary>
    public bool Do(string name, List<EditorBlock> blocks, Action<List<EditorBlock>> edit)
    {
        var before = blocks.ToArray();
        edit(blocks);
        if (before.SequenceEqual(blocks)) return false;
        _done.Add(new EditCommand(name, before, blocks.ToArray()));
        if (_done.Count > Limit) _done.RemoveAt(0);
        _undone.Clear();
        return true;
    }

    public bool Undo(List<EditorBlock> blocks)
    {
        if (_done.Count == 0) return false;
        var c = _done[^1];
        _done.RemoveAt(_done.Count - 1);
        blocks.Clear();
        blocks.AddRange(c.Before);
        _undone.Add(c);
        return true;
    }

    public bool Redo(List<EditorBlock> blocks)
    {
        if (_undone.Count == 0) return false;
        var c = _undone[^1];
        _undone.RemoveAt(_undone.Count - 1);
        blocks.Clear();
        blocks.AddRange(c.After);
        _done.Add(c);
        return true;
    }

    public void Clear()
    {
        _done.Clear();
        _undone.Clear();
    }
}
