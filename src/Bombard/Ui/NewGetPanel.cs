/*
 * Offers one cannon or scene skin and hands it over when claimed. OpenUI looks the id up in the
 * config tables, lets Fill write the widgets, and leaves the offer in two places: uid here and
 * itemType in the shared GameData. GetNewItem then either grants at once or starts a reward video,
 * depending on the button's sprite. OnUnlockShell reads uid and itemType back, so it needs a
 * successful OpenUI first; it charges, equips, records, saves and then moves the game on through
 * GameControl.
 */
#pragma warning disable CA1051, CA1707, IDE1006
using Bombard.Ads;
using Bombard.Analytics;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Gameplay;
using static Bombard.Ui.ResultText;

namespace Bombard.Ui;

/// <summary>
/// The new-item panel inside the main form: offers the cannon or scene skin just announced, free
/// ("Receive") or for a video ("unlock"), with its price when it has one.
/// </summary>
public class NewGetPanel : Component
{
    /// <summary>
    /// The sprite name doubles as state: Fill sets it and GetNewItem compares against it to tell a
    /// free offer from a video one.
    /// </summary>
    public const string ReceiveSprite = "Receive";
    public const string UnlockSprite = "unlock";

    private static readonly GameState<NewGetPanel?> InstanceState = new();
    public static NewGetPanel? Instance
    {
        get => InstanceState.Value;
        set => InstanceState.Value = value;
    }

    public Sprite? newIcon;
    public SceneObject? zuanshiObj;
    public Sprite? UnlockBtn;
    public Label? m_new;
    public Label? m_new1;

    /// <summary>The claim button's caption, following its sprite.</summary>
    public Label? UnlockText;
    /// <summary>
    /// Table id of the offered skin. It means something only together with GameData.itemType, which
    /// says which of the two tables it belongs to.
    /// </summary>
    public int uid;

    protected override void OnCreate()
    {
        Instance = this;
        // The static reference outlives the panel's object, so the registry is given a way to
        // clear it.
        SingletonRegistry.Track(static () => Instance = null);
    }

    private static GameData Data => GameData.Instance;

    public void OpenUI(string type, int id)
    {
        var cfg = GameConfig.Instance;
        switch (type)
        {
            case "cannon":
                if (!cfg.cannonSkinDict.TryGetValue(id, out var c))
                {
                    Debuger.LogWarning("cannon skin {0} has no table row", id);
                    return;
                }
                Fill(c.cannonIconName, c.mMoney, c.mAdcout, "newget.cannon_title", "newget.cannon_text");
                Data.itemType = ItemType.SkinItem;
                break;
            case "scene":
                if (!cfg.sceneSkinDict.TryGetValue(id, out var s))
                {
                    Debuger.LogWarning("scene skin {0} has no table row", id);
                    return;
                }
                Fill(s.sceneIconName, s.mMoney, s.mAdcout, "newget.scene_title", "newget.scene_text");
                Data.itemType = ItemType.SceneItem;
                break;
            default:
                return;
        }
        // Reached only when a row was found; an unknown type or id returns earlier and leaves uid
        // and itemType as the matching pair of the previous offer.
        uid = id;
    }

    private static readonly System.Numerics.Vector2 IconBox = new(300, 290);

    private void Fill(string icon, int price, int videos, string title, string subtitle)
    {
        if (newIcon is { } shown)
        {
            // Cannon, scene and the random card differ in shape: each fills the same box without stretching.
            shown.SetSprite(icon);
            var natural = shown.NaturalSize;
            // The smaller ratio keeps the whole icon inside the box: 600x290 gives min(0.5, 1) and
            // becomes 300x145, while 100x100 gives min(3, 2.9) and grows to 290x290. A zero side
            // is skipped to avoid dividing by it.
            if (natural.X > 0 && natural.Y > 0) shown.Size = natural * MathF.Min(IconBox.X / natural.X, IconBox.Y / natural.Y);
        }
        if (zuanshiObj is { } priceBox)
        {
            priceBox.SetActive(price > 0);
            if (priceBox.Children.Count > 0) Set(LabelOf(priceBox.Children[0]), Dec(price));
        }
        UnlockBtn?.SetSprite(videos <= 0 ? ReceiveSprite : UnlockSprite);
        SetKey(UnlockText, videos <= 0 ? "newget.receive" : "newget.unlock");
        SetKey(m_new, title);
        SetKey(m_new1, subtitle);
    }

    /// <summary>The claim button: free items at once, the others after a video.</summary>
    public void GetNewItem()
    {
        // With no button assigned the comparison is false, so the claim goes through the video.
        if (UnlockBtn?.SpriteName == ReceiveSprite) OnUnlockShell();
        else WatchAds();
    }

    public void WatchAds()
    {
        if (GameEntry.gameEntry is { } ge) ge.adType = AdType.AT_NewGet;
        RewardAd.Instance.ShowRewardAd();
    }

    public void Cancel() => GameControl.Instance?.PassNewPanel();

    /// <summary>Grants the offered item (its price is paid whichever way it was claimed) and moves on.</summary>
    public void OnUnlockShell()
    {
        var gd = Data;
        var cfg = GameConfig.Instance;
        var bus = GameEntry.gameEntry?.gameEvent;
        // Type and table row must both match; otherwise nothing is charged or granted, yet the
        // panel is still passed below.
        if (gd.itemType == ItemType.SceneItem && cfg.sceneSkinDict.TryGetValue(uid, out var s))
        {
            gd.Money = gd.money - s.mMoney;
            QuorvelLog.Instance.LogCustomEvent("1500" + Dec(s.id), Fmt("用户获取场景{0}的数量", s.id), "1");
            // The skin is selected and recorded before the event goes out, so listeners that read
            // GameData see the new one.
            gd.secneSkin = s.id;
            gd.ModifySceneSkin(Owned(gd.scenes, s.id));
            bus?.SendEvent(GameEventType.ChangeMapSkin, [Owner]);
            Saved(gd, bus);
        }
        else if (gd.itemType == ItemType.SkinItem && cfg.cannonSkinDict.TryGetValue(uid, out var c))
        {
            gd.Money = gd.money - c.mMoney;
            QuorvelLog.Instance.LogCustomEvent("1300" + Dec(c.id), Fmt("皮肤{0}购买次数({1}钻)", c.id, c.mMoney), "1");
            gd.paoSkin = c.id;
            gd.ModifyPaoSkin(Owned(gd.skins, c.id));
            bus?.SendEvent(GameEventType.ChangePaoSkin, [Owner]);
            Saved(gd, bus);
        }
        GameControl.Instance?.PassNewPanel();
    }

    /// <summary>
    /// Marks an existing record as owned in place, keeping its videoCount and firstGet, or adds a
    /// new one to the dictionary.
    /// </summary>
    private static Skinrate Owned(OrderedDictionary<int, Skinrate> items, int id)
    {
        if (items.TryGetValue(id, out var record))
        {
            record.cannonState = (int)CannonState.UnLock;
            record.isBuy = 1;
            record.redPoint = 0;
            return record;
        }
        record = new Skinrate { id = id, isBuy = 1, videoCount = 0, cannonState = (int)CannonState.UnLock, firstGet = 0, redPoint = 0 };
        items[id] = record;
        return record;
    }

    /// <summary>
    /// Saving does not depend on the bus; without one, only the refresh events are dropped.
    /// </summary>
    private static void Saved(GameData gd, IGameEventMamager? bus)
    {
        gd.SaveData();
        bus?.SendEvent(GameEventType.GoldUpdate, GameEventManager.NoArgs);
        bus?.SendEvent(GameEventType.ShowTips, GameEventManager.NoArgs);
    }
}
