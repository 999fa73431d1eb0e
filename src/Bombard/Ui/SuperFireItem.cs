/*
 * Shows one special bullet and lets the player equip, buy or earn it by videos. SuperFireMenu
 * clones the entry and calls Init, and later ShowSelected whenever the equipped bullet may have
 * changed; both end in SetBulletBtnState, which has ShopPurchase.ShowState settle the state.
 * Clicks branch on the record in Data.bullets. Equipping and buying set CurrentSuperFireId and
 * then call back into the menu, which redraws its entries from that id.
 */
using System.Globalization;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using static Bombard.Ui.ShopRules;

namespace Bombard.Ui;

/// <summary>
/// One special bullet in the special-bullet menu. Unlike the skins it creates no missing record, and a bullet
/// unlocked by videos alone is owned after its last video without a purchase.
/// </summary>
public sealed class SuperFireItem : Component
{
    public MainMessageBox? mainMessageBox;
    public MainMessageBox? ShopNoAdsTips;
    public MainMessageBox? WantBuyPanel;
    public Sprite? SuperFireIcon;
    public Sprite? ImgSelected;
    public SuperFireInfo? UnlockInfo;
    public SceneObject? BuyBtn;
    public SceneObject? Using;
    public Label? choosetxt;
    public Sprite? unlcok;
    /// <summary>
    /// Position in the menu, counted from 0; the bullet itself is identified by SuperFireId.
    /// </summary>
    public int Index { get; set; }
    public float fulock;
    public Label? zuanshi;
    public SceneObject? zuanshiObj;
    public SceneObject? FreeTxt;
    public Label? level;
    public SceneObject? levelObj;
    public SuperFireMenu? superFireMenu { get; set; }
    public Label? videoNumLB;
    public Sprite? bg;
    public int SuperFireId { get; set; }
    public Sprite? gettips;

    /// <summary>Key of the purchase question (the box shows it with the price).</summary>
    public string WantBuy = "bullets.want_buy";

    private static GameData Data => GameData.Instance;

    protected override void AfterClone() => UnlockInfo = null;

    /// <summary>
    /// Looks up by SuperFireId, not by UnlockInfo, and stays null for a bullet without a record.
    /// </summary>
    private Skinrate? Record => Data.bullets.TryGetValue(SuperFireId, out var r) ? r : null;

    public void Init(int index, SuperFireInfo superFire, SuperFireMenu superFireMenu, bool select)
    {
        Index = index;
        this.superFireMenu = superFireMenu;
        // Has to be set before ShowButtons, which reads Record through this id.
        SuperFireId = superFire.Id;
        UnlockInfo = superFire;
        if (SuperFireIcon is not null) SuperFireIcon.SpriteName = superFire.Icon;
        ShowButtons(select);

        // A bullet without a level requirement gets progress 0 and so keeps its price visible;
        // level 4 at checkpoint 3 gives 2 / 4 = 0.5.
        fulock = LevelProgress(Data.Checkpoints, superFire.UnlockLevel);
        float fill = 1f - fulock;
        if (unlcok is not null)
        {
            unlcok.FillAmount = fill;
            Show(unlcok, fill < 1f);
        }
        if (fulock < 1f)
        {
            Show(zuanshiObj, superFire.UnlockDiamond != 0);
            if (superFire.UnlockDiamond != 0) SetText(zuanshi, Dec(superFire.UnlockDiamond));
            Show(levelObj, superFire.UnlockLevel != 0);
            if (superFire.UnlockLevel != 0) SetKey(level, "shop.level", superFire.UnlockLevel);
        }
        else
        {
            Show(zuanshiObj, false);
            Show(FreeTxt, false);
            Show(levelObj, false);
        }
        SetBulletBtnState();
    }

    private void ShowButtons(bool select)
    {
        // Without a record the comparison is false, so the equip text stays hidden.
        Show(choosetxt, Record?.cannonState == (int)CannonState.UnLock);
        if (select)
        {
            Show(Using, true);
            Show(BuyBtn, false);
        }
        else
        {
            Show(BuyBtn, true);
            Show(Using, false);
            SetKey(choosetxt, "bullets.equip");
        }
    }

    public void ShowSelected(bool select)
    {
        Show(ImgSelected, select);
        ShowButtons(select);
        SetBulletBtnState();
    }

    private ShopEntryParts Parts => new(videoNumLB, bg, zuanshi, zuanshiObj, FreeTxt, gettips, unlcok);

    /// <summary>
    /// A bullet with no record keeps what Init drew. Since missing terms do not make a bullet
    /// owned, one with price 0, level 0 and 3 videos left becomes Viodeo at checkpoint 1, and its
    /// videos must still be watched.
    /// </summary>
    public void SetBulletBtnState()
    {
        if (UnlockInfo is not { } s || Record is not { } r) return;
        // A bullet not owned has no equip text on its button.
        if (r.cannonState != (int)CannonState.UnLock) SetText(choosetxt, " ");
        int left = Data.bulletVideoDic.TryGetValue(s.Id, out var v) ? v.playCount : 0;
        // A bullet without price and level has nothing to be obtained by.
        ShopPurchase.ShowState(r, s.UnlockDiamond, s.UnlockLevel, left, Parts, freeWithoutTerms: false,
            showGetTips: s.UnlockDiamond != 0 || s.UnlockLevel != 0);
    }

    public void OnSelectClick()
    {
        Data.itemType = ItemType.BulletItem;
        // UnlockType matters only without a record: an Unlocked bullet is then equipped, another
        // one shows what it lacks.
        ShopPurchase.Click(Record, UnlockInfo?.UnlockType == UnlockType.Unlocked,
            new(Equip, PlayADVideo, WantBuyThis, ShowUnlockTips, MessageOk, MessageCancel));
    }

    private void Equip()
    {
        // The id must change before OnSelectedItem, because the menu compares its entries with it.
        // The saved data takes the id only if the controller has data.
        Data.CurrentSuperFireId = SuperFireId;
        if (GameEntry.gameEntry?.gameDataController is { HasData: true } saves) saves.SavedData.SuperFireId = SuperFireId;
        Show(ImgSelected, true);
        superFireMenu?.OnSelectedItem();
    }

    public void WantBuyThis()
    {
        if (UnlockInfo is { } s) OfferPurchase(s.UnlockDiamond, WantBuyPanel, WantBuy, buyok, ShowUnlockTips);
    }

    public void buyok() => UseMoneyUnlock();

    public void UseMoneyUnlock()
    {
        if (UnlockInfo is not { } s) return;
        ShopPurchase.Unlock(s.UnlockDiamond, "3560" + Dec(s.Id), string.Format(CultureInfo.InvariantCulture, "特殊子弹{0}的获得人数", s.Id), Parts,
            () =>
            {
                fulock = 1f;
                // Marks this entry at once, while the formerly equipped one still carries its
                // mark.
                Show(ImgSelected, true);
            },
            () =>
            {
                Data.CurrentSuperFireId = s.Id;
                Data.ModifyBulletSkin(MarkBought(Data.bullets, s.Id));
            });
        // Runs after the payment and the new id, so the menu takes the mark off the former bullet
        // and works out the other states from the lower balance. After paying 200 of 300 diamonds,
        // a bullet priced at 150 falls out of reach.
        superFireMenu?.OnSelectedItem();
    }

    public void ShowUnlockTips()
    {
        if (UnlockInfo is not { } s) return;
        ShopRules.ShowUnlockTips(mainMessageBox, Data.Checkpoints, s.UnlockLevel, Data.money, s.UnlockDiamond);
    }

    public void PlayADVideo()
    {
        // Makes this entry the receiver of the reward; otherwise the menu would credit the entry
        // it last noted, usually the equipped bullet. The item type set next and the shop ad type
        // set by PlayVideo are the other two conditions OnVideoReward tests.
        superFireMenu?.SelectBulletSkin(this);
        Data.itemType = ItemType.BulletItem;
        ShopPurchase.PlayVideo();
    }

    public void MessageOk(object[] args) { }

    public void MessageCancel(object[] args) { }
}
