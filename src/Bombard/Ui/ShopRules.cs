using System.Globalization;
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Lang;

namespace Bombard.Ui;

/// <summary>The unlock arithmetic the three kinds of shop entry share.</summary>
public static class ShopRules
{
    public static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Level progress 0..1 towards a required level: 1 exactly when the checkpoint is past it.</summary>
    public static float LevelProgress(int checkpoints, int required)
    {
        if (required == 0) return 0f;
        int passed = checkpoints - 1;
        return passed > required ? 1f : (float)passed / required;
    }

    /// <summary>
    /// The unlock box of an entry: one row per requirement the item has, each saying what it asks for and
    /// whether it is met (a tick or a cross), so a box that cannot be bought says why.
    /// </summary>
    public static void ShowUnlockTips(MainMessageBox? box, int checkpoints, int level, int money, int price)
    {
        if (box is null) return;
        bool levelMet = checkpoints > level, moneyMet = money >= price;
        box.ShowTips(level == 0 ? "0" : PanelTexts.PassLevel(level, checkpoints, levelMet),
            price == 0 ? "0" : PanelTexts.Diamonds(price, money, moneyMet));
        // The rows keep their keys, so they follow a switch of language while the box is open.
        if (level != 0) LangText.Set(box.tips1, PanelTexts.PassLevelKey(levelMet), level, checkpoints);
        if (price != 0 && !moneyMet) LangText.Set(box.tips2, PanelTexts.DiamondsShortKey, price, money);
        box.Mark(levelMet, moneyMet);
    }

    public static void Show(SceneObject? obj, bool shown) => obj?.SetActive(shown);

    public static void Show(Component? widget, bool shown) => widget?.Owner.SetActive(shown);

    /// <summary>A text that is not from the tables (a number): the label drops any key it had.</summary>
    public static void SetText(Label? label, string text) => LangText.Plain(label, text);

    /// <summary>A table text, kept in step with the language.</summary>
    public static void SetKey(Label? label, string key, params object?[] args) => LangText.Set(label, key, args);

    /// <summary>
    /// One watched shop video for an entry: one fewer to go, the state follows, the record is saved, and the
    /// entry shows the videos left or, after the last, its price.
    /// </summary>
    /// <returns>True when that was the last video.</returns>
    public static bool VideoWatched(VideoData video, Skinrate record, CannonState afterLast, Label? videosLeft, Sprite? bg)
    {
        video.playCount -= 1;
        record.videoCount = video.playCount;
        record.cannonState = (int)(record.videoCount >= 1 ? CannonState.Viodeo : afterLast);
        GameData.Instance.SaveData();
        if (video.playCount >= 1)
        {
            SetKey(videosLeft, "shop.videos_left", video.playCount);
            return false;
        }
        Show(videosLeft, false);
        Show(bg, false);
        return true;
    }

    /// <summary>
    /// "Buy this?": too few diamonds shows what is missing; a free entry is taken at once; otherwise the
    /// question box asks, and its yes runs <paramref name="buy"/>.
    /// </summary>
    public static void OfferPurchase(int price, MainMessageBox? question, string text, BuyOk buy, Action showMissing)
    {
        if (GameData.Instance.money < price)
        {
            showMissing();
            return;
        }
        if (question is not null) question.buy = buy;
        if (price == 0) buy();
        else question?.ShowTips(text, Dec(price));
    }

    /// <summary>The entry's record in <paramref name="records"/> (made when missing), now bought and unlocked.</summary>
    public static Skinrate MarkBought(OrderedDictionary<int, Skinrate> records, int id)
    {
        if (!records.TryGetValue(id, out var r))
        {
            r = new Skinrate { id = id, isBuy = 1, videoCount = 0, cannonState = (int)CannonState.UnLock, firstGet = 0, redPoint = 0 };
            records[id] = r;
        }
        r.cannonState = (int)CannonState.UnLock;
        r.isBuy = 1;
        r.redPoint = 0;
        return r;
    }

    /// <summary>After a purchase: saved, the "get" hint off, the balance and the shop's hints refreshed.</summary>
    public static void PurchaseDone(Sprite? getTips)
    {
        GameData.Instance.SaveData();
        Show(getTips, false);
        GameEntry.gameEntry?.gameEvent?.SendEvent(GameEventType.GoldUpdate, GameEventManager.NoArgs);
        GameEntry.gameEntry?.gameEvent?.SendEvent(GameEventType.ShowTips, GameEventManager.NoArgs);
    }

    /// <summary>The price display after the last video or in a locked state.</summary>
    public static void ShowPrice(int price, Skinrate record, Label? zuanshi, SceneObject? zuanshiObj, SceneObject? freeTxt)
    {
        if (price >= 1)
        {
            SetText(zuanshi, Dec(price));
            Show(zuanshiObj, true);
        }
        Show(freeTxt, record.isBuy != 1f && price < 1);
    }
}
