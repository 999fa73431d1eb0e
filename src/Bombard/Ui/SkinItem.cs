/*
 * Fills and drives one shop entry that unlocks and equips a cannon skin. SetData stores the skin,
 * makes sure that GameData holds a record and a video counter for it, draws the widgets, and hands
 * over to SetCannonBtnState for the final state. OnClickSelected branches on that state through
 * ShopPurchase.Click. A purchase passes from WantBuyThis through the question box to buyok and
 * UseMoneyUnlock, while an owned skin goes straight to ChangeCannonSkin; both routes set paoSkin
 * and send ChangePaoSkin.
 */
using System.Numerics;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using static Bombard.Ui.ShopRules;

namespace Bombard.Ui;

/// <summary>
/// One cannon skin on the shop's first page. Its state is worked out again from the level, the balance and the
/// videos left each time it is filled: the diamonds must be there before the videos can be watched, and the
/// price is paid after the last video.
/// </summary>
public sealed class SkinItem : Component
{
    public MainForm? mainForm;
    public MainMessageBox? mainMessageBox;
    public MainMessageBox? ShopNoAdsTips;
    public MainMessageBox? WantBuyPanel;
    public Sprite? icon;
    public Sprite? selected;
    public Label? choosetxt;
    public Sprite? unlcok;
    public Sprite? gettips;
    public Label? zuanshi;
    public SceneObject? zuanshiObj;
    public SceneObject? FreeTxt;
    public Label? level;
    public SceneObject? levelObj;
    public cannonSkin? cannonSkin;
    public SceneObject? BuyBtn;
    public SceneObject? Using;
    public float fulock;
    public int adcount;
    public int red;
    public Label? videoNumLB;
    public Sprite? bg;
    public int cabnonState;

    /// <summary>Key of the purchase question (the box shows it with the price).</summary>
    public string WantBuy = "shop.want_buy";

    private static GameData Data => GameData.Instance;

    /// <summary>
    /// Widgets stay as cloned, but the skin has to come from SetData; the methods that need one
    /// return early while it is null.
    /// </summary>
    protected override void AfterClone() => cannonSkin = null;

    private Skinrate? Record => cannonSkin is not null && Data.skins.TryGetValue(cannonSkin.id, out var r) ? r : null;

    public void SetData(cannonSkin cannon, bool select)
    {
        cannonSkin = cannon;
        // The form keeps the marker object of the selected entry, so only a selected fill may
        // overwrite lastSelect.
        if (select && mainForm is not null) mainForm.lastSelect = selected?.Owner;
        Show(selected, select);

        // A skin met for the first time gets a locked record and is saved at once. The record must
        // exist before the lines below, which read its state and its isBuy.
        if (!Data.skins.TryGetValue(cannon.id, out var record))
        {
            record = new Skinrate { id = cannon.id, redPoint = 0, isBuy = 0, videoCount = cannon.mAdcout, cannonState = (int)CannonState.CantLock, firstGet = 0 };
            Data.skins[cannon.id] = record;
            Data.ModifyPaoSkin(record);
            Data.cannonVideoDic[cannon.id] = new VideoData { id = cannon.id, playCount = cannon.mAdcout };
            Data.SaveData();
        }

        Show(choosetxt, record.cannonState == (int)CannonState.UnLock);
        if (select)
        {
            Show(Using, true);
            Show(BuyBtn, false);
        }
        else
        {
            Show(BuyBtn, true);
            Show(Using, false);
            SetKey(choosetxt, "shop.equip");
        }

        fulock = LevelProgress(Data.Checkpoints, cannon.mPoint);

        if (icon is not null)
        {
            // A record at CantLock shows one shared picture instead of the skin's own icon, and
            // the size changes with it because the two pictures are drawn at different sizes.
            if (record.cannonState == (int)CannonState.CantLock)
            {
                icon.SpriteName = "Interface_paoying_2";
                icon.Size = new Vector2(100, 100);
            }
            else
            {
                icon.SpriteName = cannon.cannonIconName;
                icon.Size = new Vector2(155, 150);
            }
        }

        // The cover shrinks as the level nears: progress 0.25 leaves 0.75 filled. With no progress
        // the fill is 1 and the cover is hidden, not drawn full.
        float fill = 1f - fulock;
        if (unlcok is not null)
        {
            unlcok.FillAmount = fill;
            Show(unlcok, fill < 1f);
        }

        if (fulock < 1f)
        {
            if (cannon.mMoney != 0)
            {
                SetText(zuanshi, Dec(cannon.mMoney));
                Show(zuanshiObj, true);
            }
            else
            {
                Show(zuanshiObj, false);
                Show(FreeTxt, record.isBuy != 1f);
            }
            Show(levelObj, cannon.mPoint != 0);
            if (cannon.mPoint != 0) SetKey(level, "shop.level", cannon.mPoint);
        }
        else
        {
            Show(zuanshiObj, false);
            Show(FreeTxt, false);
            Show(levelObj, false);
        }

        // Has to come last, because ShowState decides again on price, free text and video widgets
        // from the diamonds and videos as well as the level.
        SetCannonBtnState();
    }

    private ShopEntryParts Parts => new(videoNumLB, bg, zuanshi, zuanshiObj, FreeTxt, gettips, unlcok);

    /// <summary>
    /// ShowState puts the result into the record, where the next click finds it. For a price of 100
    /// and level 5, checkpoint 6 with 100 diamonds meets both terms; then 2 videos left gives
    /// Viodeo and 0 gives CanLock.
    /// </summary>
    public void SetCannonBtnState()
    {
        if (cannonSkin is not { } s || Record is not { } r) return;
        int left = Data.cannonVideoDic.TryGetValue(s.id, out var v) ? v.playCount : 0;
        ShopPurchase.ShowState(r, s.mMoney, s.mPoint, left, Parts, freeWithoutTerms: true, showGetTips: true);
    }

    public void OnClickSelected()
    {
        Data.itemType = ItemType.SkinItem;
        // The video action also passes this entry to the form through SelectPaoSkin. The record
        // decides first; the test for id 1 matters only when there is none.
        ShopPurchase.Click(Record, cannonSkin?.id == 1, new(ChangeCannonSkin, () =>
        {
            PlayADVideo();
            mainForm?.SelectPaoSkin(this);
        }, WantBuyThis, ShowUnlockTips, MessageOk, MessageCancel));
    }

    /// <summary>
    /// A balance below the price leads to ShowUnlockTips, a price of 0 buys without asking, and
    /// otherwise buyok waits in the box for a yes.
    /// </summary>
    public void WantBuyThis()
    {
        if (cannonSkin is { } s) OfferPurchase(s.mMoney, WantBuyPanel, WantBuy, buyok, ShowUnlockTips);
    }

    public void buyok() => UseMoneyUnlock();

    public void UseMoneyUnlock()
    {
        if (cannonSkin is not { } s) return;
        // The first callback changes only what is on screen, the second the data. Unlock takes the
        // diamonds before either and saves after both, so the save holds the new balance, the
        // bought record and the current skin together.
        ShopPurchase.Unlock(s.mMoney, "1300" + Dec(s.id), string.Format(System.Globalization.CultureInfo.InvariantCulture, "皮肤{0}购买次数({1}钻)", s.id, s.mMoney), Parts,
            () =>
            {
                fulock = 1f;
                if (selected is not null) selected.Alpha = 1f;
            },
            () =>
            {
                Data.paoSkin = s.id;
                Data.ModifyPaoSkin(MarkBought(Data.skins, s.id));
                GameEntry.gameEntry?.gameEvent?.SendEvent(GameEventType.ChangePaoSkin, [Owner]);
            });
    }

    public void ShowUnlockTips()
    {
        if (cannonSkin is not { } s) return;
        ShopRules.ShowUnlockTips(mainMessageBox, Data.Checkpoints, s.mPoint, Data.money, s.mMoney);
    }

    public void ChangeCannonSkin()
    {
        if (cannonSkin is not { } s) return;
        if (selected is not null) selected.Alpha = 1f;
        // The saved id and the one in GameData are set together, so that the choice in use matches
        // the stored one.
        if (GameEntry.gameEntry?.gameDataController is { } saves)
        {
            saves.SavedData.paoSkinId = s.id;
            Data.paoSkin = s.id;
            saves.SaveData();
        }
        else Data.paoSkin = s.id;
        GameEntry.gameEntry?.gameEvent?.SendEvent(GameEventType.ChangePaoSkin, [Owner]);
    }

    public void PlayADVideo() => ShopPurchase.PlayVideo();

    /// <summary>
    /// Click needs two callbacks for the not-connected notice; closing it has no further effect
    /// here.
    /// </summary>
    public void MessageOk(object[] args) { }

    public void MessageCancel(object[] args) { }
}
