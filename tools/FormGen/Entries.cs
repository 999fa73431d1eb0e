/*
 * Builds three kinds of shop card: cannon skins, scenes and special bullets. Build lays out the
 * shared widget tree and hands its parts back in a Card; each entry method then adds its own item
 * component, copies the parts into that component's fields and makes the whole card clickable. The
 * parent must already hang in the form's tree, because Kit.Bind records the target as a path from
 * the root at the moment it is called.
 */
using System.Numerics;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Lang;
using Bombard.Ui;
using static Bombard.Tools.FormGen.Kit;

namespace Bombard.Tools.FormGen;

/// <summary>The shop entry cards (kept inactive as templates; the pages copy them once per table row).</summary>
internal static class Entries
{
    /// <summary>
    /// Carries the parts from Build to an entry method and is then dropped. The null! defaults hold
    /// because Build assigns every field before it returns.
    /// </summary>
    private sealed class Card
    {
        public SceneObject Root = null!;
        public Sprite Icon = null!, Selected = null!, Unlock = null!, GetTips = null!, Bg = null!;
        public Label Choose = null!, Price = null!, Level = null!, Videos = null!;
        public SceneObject PriceObj = null!, Free = null!, LevelObj = null!, BuyBtn = null!, Using = null!;
    }

    /// <summary>
    /// Only the frame, the shade and the two corner marks follow w and h; the rest sits at fixed
    /// offsets from the centre.
    /// </summary>
    private static Card Build(SceneObject parent, string name, float w, float h)
    {
        var c = new Card { Root = Node(parent, name, active: false) };
        var root = c.Root;
        Spr(root, "frame", w, h);
        var iconObj = Node(root, "icon", 0, 52);
        c.Icon = Deco(iconObj, "Interface_paoying_2", 100, 100);
        var lockObj = Node(root, "unlcok", 0, 52);
        c.Unlock = Deco(lockObj, "dim", w - 24, 150, new UiColour(20, 24, 50, 110));
        c.Unlock.FillMode = FillMode.Vertical;
        c.Unlock.FillOrigin = FillOrigin.Top;

        // Level requirement: a lock on the silhouette, the level under it.

        c.LevelObj = Node(root, "levelObj", 0, 52);
        Deco(Node(c.LevelObj, "Lock", 0, 8), "lock_small", 52, 52);
        c.Level = TextNode(c.LevelObj, "level", "", 30, 0, -74, Cream, outline: true);

        // Corner marks stay just inside the frame: at 206 x 276 the 52-wide check is centred at
        // (75, 110), so it ends at 101 of 103 across and 136 of 138 up.
        var sel = Node(root, "selected", w / 2 - 28, h / 2 - 28, active: false);
        c.Selected = Deco(sel, "check", 52, 52);
        var tips = Node(root, "gettips", -w / 2 + 22, h / 2 - 22, active: false);
        c.GetTips = Deco(tips, "red_point", 36, 36);

        c.PriceObj = Node(root, "zuanshiObj", 0, -60);
        Deco(Node(c.PriceObj, "Icon", -42, 0), "icon_diamond", 40, 40);
        c.Price = TextNode(c.PriceObj, "zuanshi", "0", 32, 14, 0, Gold, outline: true);
        // Price, free text and video count share the spot around y -60, and only the price starts
        // active, so showing another means hiding it.
        c.Free = Node(root, "FreeTxt", 0, -60, active: false);
        Text(c.Free, "shop.free", 32, new UiColour(120, 230, 120), outline: true);
        var bgObj = Node(root, "bg", 0, -60, active: false);
        c.Bg = Deco(bgObj, "btn_blue", 130, 48);
        Deco(Node(bgObj, "Video", -34, 2), "video", 36, 36);
        // A sibling of bg, not its child, so the two have to be switched separately.
        var vid = Node(root, "videoNumLB", 16, -58, active: false);
        c.Videos = Text(vid, "", 30, Cream, outline: true);

        // Not owned: a blue "get" button; owned: the green equip face with its text covers it.
        c.BuyBtn = Node(root, "BuyBtn", 0, -108);
        // Decoration only: the pointer passes through to the card's frame, whose root carries the
        // click binding.
        Deco(c.BuyBtn, "btn_blue", 160, 54);
        TextNode(c.BuyBtn, "Get", "shop.get", 28, 0, 3, Cream, outline: true);
        c.Choose = TextNode(c.BuyBtn, "choosetxt", "shop.equip", 30, 0, 3, Cream, outline: true);
        // The green face is a child of this label, so the label needs the higher depth to stay
        // readable on it.
        c.Choose.Depth = 1;
        // The -3 cancels the label's own offset of 3, which centres the face exactly over the blue
        // one. As a child it also appears and vanishes with the label.
        Deco(Node(c.Choose.Owner, "Face", 0, -3), "btn_green", 160, 54);
        c.Using = Node(root, "Using", 0, -108, active: false);
        Deco(c.Using, "btn_yellow", 160, 54);
        TextNode(c.Using, "Text", "shop.in_use", 28, 0, 3, Cream, outline: true);
        return c;
    }

    public static SkinItem SkinEntry(SceneObject page, MainForm f, MainMessageBox msg, MainMessageBox noAds, MainMessageBox buy)
    {
        var c = Build(page, "skinItem", 206, 276);
        var e = c.Root.Add(new SkinItem
        {
            mainForm = f, mainMessageBox = msg, ShopNoAdsTips = noAds, WantBuyPanel = buy,
            icon = c.Icon, selected = c.Selected, choosetxt = c.Choose, unlcok = c.Unlock, gettips = c.GetTips,
            zuanshi = c.Price, zuanshiObj = c.PriceObj, FreeTxt = c.Free, level = c.Level, levelObj = c.LevelObj,
            BuyBtn = c.BuyBtn, Using = c.Using, videoNumLB = c.Videos, bg = c.Bg,
        });
        // Comes after Add because the binding needs the component's owner; here the path becomes
        // "SkinForm/SkinTypes/skinItem".
        Bind(c.Root, e, nameof(SkinItem.OnClickSelected));
        return e;
    }

    public static SceneItem SceneEntry(SceneObject page, MainForm f, MainMessageBox msg, MainMessageBox noAds, MainMessageBox buy)
    {
        var c = Build(page, "sceneItem", 206, 276);
        var e = c.Root.Add(new SceneItem
        {
            mainForm = f, mainMessageBox = msg, ShopNoAdsTips = noAds, WantBuyPanel = buy,
            icon = c.Icon, selected = c.Selected, choosetxt = c.Choose, unlcok = c.Unlock, gettips = c.GetTips,
            zuanshi = c.Price, zuanshiObj = c.PriceObj, FreeTxt = c.Free, level = c.Level, levelObj = c.LevelObj,
            BuyBtn = c.BuyBtn, Using = c.Using, videoLB = c.Videos, bg = c.Bg,
        });
        // The click goes to SceneItem, whose video label field is videoLB where the other two
        // items use videoNumLB.
        Bind(c.Root, e, nameof(SceneItem.OnClickSelected));
        return e;
    }

    public static SuperFireItem FireEntry(SceneObject parent, SuperFireMenu menu, MainMessageBox msg, MainMessageBox noAds, MainMessageBox buy)
    {
        var c = Build(parent, "fireItem", 280, 300);
        c.Icon.Size = new Vector2(130, 130);
        c.Icon.SpriteName = "bullet_1";
        var e = c.Root.Add(new SuperFireItem
        {
            mainMessageBox = msg, ShopNoAdsTips = noAds, WantBuyPanel = buy,
            SuperFireIcon = c.Icon, ImgSelected = c.Selected, choosetxt = c.Choose, unlcok = c.Unlock, gettips = c.GetTips,
            zuanshi = c.Price, zuanshiObj = c.PriceObj, FreeTxt = c.Free, level = c.Level, levelObj = c.LevelObj,
            BuyBtn = c.BuyBtn, Using = c.Using, videoNumLB = c.Videos, bg = c.Bg,
        });
        // The LangText exists because Build made this label from a key, and Kit.Text throws on
        // words that are not keys.
        c.Choose.Owner.GetComponent<LangText>()!.Key = "bullets.equip";
        Bind(c.Root, e, nameof(SuperFireItem.OnSelectClick));
        // The lock shakes the menu: the level is not reached yet.
        var lockIcon = c.LevelObj.Find("Lock")!;
        // Deco turned pointer hits off, so without this the lock's own button would get no clicks.
        lockIcon.GetComponent<Sprite>()!.RaycastTarget = true;
        Bind(lockIcon, menu, nameof(SuperFireMenu.OnClickLock));
        return e;
    }
}
