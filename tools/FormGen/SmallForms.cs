/*
 * Builds two interface screens as trees of scene objects. Each method makes its own root, attaches
 * the screen's component to it, then creates the children and stores those the component needs in
 * its fields. The caller gets the finished root; nothing is kept here between calls.
 */
using System.Numerics;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Ui;
using static Bombard.Tools.FormGen.Kit;

namespace Bombard.Tools.FormGen;

/// <summary>The special-bullet menu and the two-button message form.</summary>
internal static class SmallForms
{
    public static SceneObject BulletForm()
    {
        var root = Screen(null, "BulletForm");
        var menu = root.Add(new SuperFireMenu());
        Spr(Node(root, "Backdrop"), "dim", Kit.DimWidth, Kit.DimHeight, new UiColour(24, 30, 64, 235));
        var title = Node(root, "Title", 0, 470);
        Text(title, "bullets.title", 62, Gold, outline: true, shadow: true);
        TextNode(root, "Subtitle", "bullets.subtitle", 26, 0, 405, Cream);
        IconBtn(root, "Back", ChoiceLook.Of(ChoiceKind.Leave).Face, ChoiceLook.Of(ChoiceKind.Leave).Icon, -290, 560, 96, menu, nameof(SuperFireMenu.OnClickBtnBack));

        var msg = Boxes.TipBox(root, "mainMessageBox", "shop.unlock_title", ("lock_small", "icon_diamond"), null, marks: true);
        var buy = Boxes.TipBox(root, "WantBuyPanel", "bullets.want_buy", ("", "icon_diamond"), "shop.buy");
        var noAds = Boxes.TipBox(root, "BulletnoAdsTips", "tips.title", ("", ""), null);
        menu.BulletnoAdsTips = noAds;

        var view = Node(root, "ScrollView", 0, -80, active: false);
        view.Add(new Panel { Clip = true, Size = new Vector2(680, 900) });
        var content = Node(view, "ScrollContent", 0, 250);
        content.Add(new Widget { Size = new Vector2(640, 320), RaycastTarget = false });
        // Two 310-wide cells take 620, which fits the 640-wide content inside the 680-wide
        // clipping panel.
        content.Add(new Grid { MaxPerLine = 2, CellWidth = 310, CellHeight = 330, Pivot = new Vector2(0.5f, 1f) });
        view.Add(new ScrollView { Vertical = true, Content = content });
        menu.ScrollView = view;
        menu.ScrollContent = content.Transform;
        // The entry is handed the menu and all three boxes, so they must be built before this
        // call.
        menu.fireItem = Entries.FireEntry(root, menu, msg, noAds, buy);

        // The boxes were attached before the scroll view and the entry; detaching and reattaching
        // them puts them last among the root's children, in this order.
        foreach (var box in new[] { msg.Owner, buy.Owner, noAds.Owner })
        {
            box.SetParent(null);
            box.SetParent(root);
        }
        return root;
    }

    public static SceneObject MessageFrom()
    {
        var root = Screen(null, "MessageFrom", depth: 50);
        var form = root.Add(new MessageFrom());
        Dim(root, alpha: 160);
        var box = Node(root, "Box", 0, 40);
        Spr(box, "panel", 580, 400);
        form.uILabel = TextNode(box, "uILabel", "", 38, 0, 60, Kit.Ink);
        form.uILabel.MaxWidth = 520;
        // The type is written in full because inside this class the bare name MessageFrom means
        // the method, and nameof would not find the handler.
        Choice(box, "Cancel", ChoiceKind.Cancel, "message.no", -130, -100, 230, 100, 40, form, nameof(Bombard.Ui.MessageFrom.OnClick_Cancel));
        var ok = Choice(box, "OK", ChoiceKind.Confirm, "message.yes", 130, -100, 230, 100, 40, form, nameof(Bombard.Ui.MessageFrom.OnStyleClick_OK));
        // The lookups rely on the child names "Icon" and "Text" that Choice gives its button; a
        // missing child throws here.
        form.okFace = ok.GetComponent<Sprite>();
        form.okIcon = ok.Find("Icon")!.GetComponent<Sprite>();
        form.okText = ok.Find("Text")!.GetComponent<Label>();
        return root;
    }
}
