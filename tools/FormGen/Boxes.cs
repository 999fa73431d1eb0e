using System.Numerics;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Ui;
using static Bombard.Tools.FormGen.Kit;

namespace Bombard.Tools.FormGen;

/// <summary>The two-row tip box, as every form uses it.</summary>
internal static class Boxes
{
    /// <param name="icons">Sprites in front of the two rows (empty for plain text rows).</param>
    /// <param name="confirm">Caption of the confirm button, or null for a box with the close button only.</param>
    /// <param name="marks">Rows end in a tick or cross (the unlock requirements).</param>
    public static MainMessageBox TipBox(SceneObject parent, string name, string title, (string Up, string Down) icons, string? confirm, bool marks = false)
    {
        var root = Screen(parent, name, active: false, depth: 20);
        var box = root.Add(new MainMessageBox());
        Dim(root);
        var panel = Node(root, "Panel", 0, 20);
        Spr(panel, "panel", 560, confirm is null ? 320 : 440);
        TextNode(panel, "Title", title, 40, 0, confirm is null ? 100 : 160, Kit.Ink);

        var rows = Node(panel, "Rows", 0, confirm is null ? -30 : 40);
        rows.Add(new Widget { Size = new Vector2(480, 150) });
        box.grid = rows.Add(new Grid { Arrangement = GridArrangement.Horizontal, MaxPerLine = 1, CellWidth = 480, CellHeight = 72, Pivot = new Vector2(0.5f, 0.5f) });
        box.up = Row(rows, "up", icons.Up, marks, out box.tips1, out box.upMark);
        box.down = Row(rows, "down", icons.Down, marks, out box.tips2, out box.downMark);

        CloseBtn(panel, 250, confirm is null ? 130 : 190, 72, box, nameof(MainMessageBox.HideTips));
        if (confirm is not null) Choice(panel, "Confirm", ChoiceKind.Confirm, confirm, 0, -145, 260, 96, 40, box, nameof(MainMessageBox.SureTips));
        return box;
    }

    private static SceneObject Row(SceneObject rows, string name, string icon, bool marks, out Label? label, out Sprite? mark)
    {
        var row = Node(rows, name);
        row.Add(new Widget { Size = new Vector2(480, 64), RaycastTarget = false });
        mark = null;
        if (marks)
        {
            // Icon, words, and the tick or cross at the end.
            if (icon.Length > 0) Deco(Node(row, "Icon", -205, 0), icon, 52, 52);
            label = TextNode(row, "Text", "", 34, 0, 0, Kit.Ink);
            label.MaxWidth = 340;
            mark = Deco(Node(row, "Mark", 210, 0, active: false), "close", 48, 48);
            return row;
        }
        if (icon.Length > 0)
        {
            Deco(Node(row, "Icon", -110, 0), icon, 56, 56);
            label = TextNode(row, "Text", "", 40, 30, 0, Kit.Ink);
        }
        else label = TextNode(row, "Text", "", 34, 0, 0, Kit.Ink);
        label.MaxWidth = 470;
        return row;
    }
}
