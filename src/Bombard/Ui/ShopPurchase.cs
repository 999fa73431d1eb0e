using Bombard.Ads;
using Bombard.Analytics;
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using static Bombard.Ui.ShopRules;

namespace Bombard.Ui;

/// <summary>The widgets of a shop entry that its purchase shows on: the videos left, the price, the "get" hint.</summary>
public readonly record struct ShopEntryParts(Label? VideosLeft, Sprite? Bg, Label? Zuanshi, SceneObject? ZuanshiObj, SceneObject? FreeTxt, Sprite? GetTips, Sprite? Unlcok);

/// <summary>
/// The one way a shop entry (cannon skin, scene skin, special bullet) goes from locked to owned: its state
/// worked out from the level, the balance and the videos left; a click that equips, plays a video, offers the
/// purchase or says what is missing; the payment. The entries keep their own names and say only what differs.
/// </summary>
public static class ShopPurchase
{
    private static GameData Data => GameData.Instance;

    /// <summary>
    /// Works the entry's state out again and shows it: owned; free (<paramref name="freeWithoutTerms"/>: no price
    /// and no level make it owned); out of reach (the level or the diamonds are missing); to be bought (no video
    /// left); or videos still to watch. <paramref name="showGetTips"/> is whether the "get" hint shows once the
    /// terms are met.
    /// </summary>
    public static void ShowState(Skinrate record, int price, int level, int videosLeft, in ShopEntryParts parts, bool freeWithoutTerms, bool showGetTips)
    {
        if (record.cannonState == (int)CannonState.UnLock)
        {
            HideOwned(parts);
            return;
        }
        if (freeWithoutTerms && price == 0 && level == 0)
        {
            record.cannonState = (int)CannonState.UnLock;
            HideOwned(parts);
            return;
        }
        if (Data.money < price || Data.Checkpoints <= level)
        {
            record.cannonState = (int)CannonState.CantLock;
            Show(parts.VideosLeft, false);
            Show(parts.Bg, false);
            ShowPrice(price, record, parts.Zuanshi, parts.ZuanshiObj, parts.FreeTxt);
            Show(parts.GetTips, false);
            return;
        }
        Show(parts.GetTips, showGetTips);
        if (videosLeft < 1)
        {
            record.cannonState = (int)CannonState.CanLock;
            Show(parts.VideosLeft, false);
            Show(parts.Bg, false);
            ShowPrice(price, record, parts.Zuanshi, parts.ZuanshiObj, parts.FreeTxt);
            return;
        }
        record.cannonState = (int)CannonState.Viodeo;
        SetKey(parts.VideosLeft, "shop.videos_left", videosLeft);
        Show(parts.VideosLeft, true);
        Show(parts.Bg, true);
        Show(parts.ZuanshiObj, false);
        Show(parts.FreeTxt, false);
    }

    private static void HideOwned(in ShopEntryParts parts)
    {
        Show(parts.VideosLeft, false);
        Show(parts.Bg, false);
        Show(parts.ZuanshiObj, false);
    }

    /// <summary>The actions a click on an entry can lead to, each the entry's own.</summary>
    public readonly record struct ClickActions(Action Equip, Action PlayVideo, Action WantBuy, Action ShowUnlockTips, MessageBoxCallback MessageOk, MessageBoxCallback MessageCancel);

    /// <summary>
    /// A click on an entry, by its state: owned equips, videos play one (when online, else the not-connected
    /// notice), to be bought offers the purchase, out of reach says what is missing. An entry without a record
    /// equips when <paramref name="ownedWithoutRecord"/>, else says what is missing.
    /// </summary>
    public static void Click(Skinrate? record, bool ownedWithoutRecord, in ClickActions on)
    {
        if (record is { } r)
        {
            switch ((CannonState)r.cannonState)
            {
                case CannonState.UnLock: on.Equip(); break;
                case CannonState.Viodeo:
                    if (GameEntry.gameEntry?.IsNetworkReachability() ?? false) on.PlayVideo();
                    else MessageManager.Instance.ShowMessageBox(on.MessageOk, on.MessageCancel, ["notice.not_connected"]);
                    break;
                case CannonState.CanLock: on.WantBuy(); break;
                case CannonState.CantLock: on.ShowUnlockTips(); break;
            }
            return;
        }
        if (ownedWithoutRecord) on.Equip();
        else on.ShowUnlockTips();
    }

    /// <summary>
    /// Pays <paramref name="price"/> and unlocks the entry: the videos' backing hides, the diamonds go, the
    /// purchase is logged; <paramref name="showOwned"/> marks the entry owned on screen, the lock fill and the price
    /// go; <paramref name="take"/> makes it the current one and records it bought; then the save and the refreshes.
    /// </summary>
    public static void Unlock(int price, string eventKey, string eventLabel, in ShopEntryParts parts, Action showOwned, Action take)
    {
        Show(parts.Bg, false);
        Data.Money = Data.money - price;
        QuorvelLog.Instance.LogCustomEvent(eventKey, eventLabel, "1");
        showOwned();
        if (parts.Unlcok is not null) parts.Unlcok.FillAmount = 0f;
        Show(parts.ZuanshiObj, false);
        take();
        PurchaseDone(parts.GetTips);
    }

    /// <summary>A shop video: the reward goes to the shop.</summary>
    public static void PlayVideo()
    {
        if (GameEntry.gameEntry is { } e) e.adType = AdType.AT_Shop;
        RewardAd.Instance.ShowRewardAd();
    }
}
