/*
 * Keeps two pools of shop entries in step with the skin tables and the player's data, and picks
 * the world scene that goes with them. Opening the shop, switching a tab or a game event leads to
 * SetPaoSkin or SetSceneSkin, which repaint a page from Data, so Data has to be changed before
 * they run. The event handlers are registered in OnEnable and removed in OnDisable. The Select
 * methods record the entry in use, and OnVideoReward later credits a watched video to that entry.
 * LoadScene runs on the first OnInit of a run and again when the scene skin changes.
 */
using System.Globalization;
using System.Numerics;
using Bombard.Analytics;
using Bombard.App;
using Bombard.Config;
using Bombard.Engine.Assets;
using Bombard.Engine.Scene;
using Bombard.Engine.Timing;
using Bombard.Engine.Ui;
using Bombard.Gameplay;

namespace Bombard.Ui;

// The shop screen of the main form: two pages of entries built from the skin tables, the hint marks, the
// equipped marks, the scene of the equipped scene skin, and shop videos routed to the entry that asked.
public sealed partial class MainForm
{
    /// <summary>Folder of the scene templates named in the scene-skin table.</summary>
    public const string SceneFolder = "Scenes/";

    public void OpenSkinForm()
    {
        // The hint mark itself decides which event is logged, so this reports what ShowBtnTips
        // last put on screen, not a fresh check of prices.
        if (ShopTips is { ActiveSelf: true })
            QuorvelLog.Instance.LogCustomEvent("33001", "存在解锁的大炮或者场景皮肤，玩家点击皮肤按钮次数", "1");
        else
            QuorvelLog.Instance.LogCustomEvent("33002", "不存在解锁的大炮或者场景皮肤，玩家点击皮肤按钮次数", "1");
        Debuger.Log("打开商城");
        OpenForm?.SetActive(false);
        SkinForm?.SetActive(true);
        SkinBtn?.Set(true);
        // OnUpdate adds to levelTimes only while this is true, so time spent in the shop is not
        // counted as play.
        Data.isGameing = false;
        // Only the cannon page is filled here; the scene page is filled by SceneSkinSelect or by a
        // gold or scene-skin event.
        SetPaoSkin();
        ScrollResetPosition(skinScroll);
        if (SkinForm is not null) UiMotion.PopIn(SkinForm);
    }

    public void PaoSkinSelect()
    {
        // A change that turns this tab off returns here, so only the tab that is on swaps the
        // pages.
        if (paoSkinTg is not { IsOn: true }) return;
        SceneTypes?.SetActive(false);
        SkinTypes?.SetActive(true);
        SetPaoSkin();
        ScrollResetPosition(skinScroll);
    }

    public void SceneSkinSelect()
    {
        if (scenSkinTg is not { IsOn: true }) return;
        SkinTypes?.SetActive(false);
        SceneTypes?.SetActive(true);
        SetSceneSkin();
        ScrollResetPosition(sceneScroll);
    }

    /// <summary>
    /// Entries are matched to table rows by position and reused. With 3 entries and 5 rows, the
    /// first 3 are refilled and 2 are created; if the table later gives 4 rows, the fifth entry is
    /// hidden.
    /// </summary>
    public void SetPaoSkin()
    {
        int i = 0;
        foreach (var skin in GameConfig.Instance.cannonSkinDict.Values)
        {
            bool select = skin.id == Data.paoSkin;
            if (i < PaoSkinItemList.Count)
            {
                PaoSkinItemList[i].Owner.SetActive(true);
                PaoSkinItemList[i].SetData(skin, select);
            }
            else if (NewEntry(skinItem, skinGrid, i) is { } item)
            {
                item.SetData(skin, select);
                PaoSkinItemList.Add(item);
            }
            // Counts rows even when no entry could be made; i is then not below the list's count,
            // and the hiding loop has nothing to do.
            i++;
        }
        // Surplus entries are hidden rather than destroyed, and the loop above shows them again
        // when needed.
        for (int k = i; k < PaoSkinItemList.Count; k++) PaoSkinItemList[k].Owner.SetActive(false);
        if (skinGrid is not null) skinGrid.RepositionNow = true;
    }

    /// <summary>
    /// Same pooling as SetPaoSkin, with the scene table, the equipped scene id and the scene page's
    /// own list.
    /// </summary>
    public void SetSceneSkin()
    {
        int i = 0;
        foreach (var skin in GameConfig.Instance.sceneSkinDict.Values)
        {
            bool select = skin.id == Data.secneSkin;
            if (i < MapSceneItemList.Count)
            {
                MapSceneItemList[i].Owner.SetActive(true);
                MapSceneItemList[i].SetData(skin, select);
            }
            else if (NewEntry(sceneItem, sceneGrid, i) is { } item)
            {
                item.SetData(skin, select);
                MapSceneItemList.Add(item);
            }
            i++;
        }
        for (int k = i; k < MapSceneItemList.Count; k++) MapSceneItemList[k].Owner.SetActive(false);
        if (sceneGrid is not null) sceneGrid.RepositionNow = true;
    }

    /// <summary>
    /// Clones the template under the grid and returns its T, or null if the template, the grid or
    /// that component is missing; callers add only a non-null result to their list.
    /// </summary>
    private T? NewEntry<T>(T? template, Grid? grid, int index) where T : Component
    {
        if (template is null || grid is null) return null;
        var obj = World.Instantiate(template.Owner, grid.Owner);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        obj.SetActive(true);
        // Names count from 1, so index 0 becomes "1". They can't equal "NewGetPanel", the sender
        // name that the skin-change handlers treat apart.
        obj.Name = (index + 1).ToString(CultureInfo.InvariantCulture);
        return obj.GetComponent<T>();
    }

    public static void ScrollResetPosition(ScrollView? scroll)
    {
        if (scroll is null) return;
        scroll.Owner.GetComponent<Panel>()?.Refresh();
        scroll.ResetPosition();
    }

    public void ShowBtnTips()
    {
        var cfg = GameConfig.Instance;
        int money = Data.money;
        bool cannon = false;
        // A record lights the mark only if its redPoint is 1, its id still has a table row and the
        // price is within the money held; a price of 300 with exactly 300 counts. One match is
        // enough, so the loop stops.
        foreach (var r in Data.skins.Values)
            if (r.redPoint == 1 && cfg.cannonSkinDict.TryGetValue(r.id, out var s) && s.mMoney <= money)
            {
                cannon = true;
                break;
            }
        bool scene = false;
        foreach (var r in Data.scenes.Values)
            if (r.redPoint == 1 && cfg.sceneSkinDict.TryGetValue(r.id, out var s) && s.mMoney <= money)
            {
                scene = true;
                break;
            }
        ShowCannonTips?.SetActive(cannon);
        ShowSceneTips?.SetActive(scene);
        ShopTips?.SetActive(cannon || scene);
        ShopTips2?.SetActive(cannon || scene);
    }

    /// <summary>
    /// Loads the scene of the equipped scene skin in place of the current one; the interface, the managers and
    /// the play field survive the change. "Scene_suiji" stands for one of the other scenes, drawn at random.
    /// </summary>
    public void LoadScene()
    {
        var cfg = GameConfig.Instance;
        string name = cfg.GetSceneSkin(Data.secneSkin);
        // This name has no scene of its own to load: it is swapped for the name of a randomly
        // drawn row.
        if (name == GameConfig.DefaultSceneSkin)
        {
            int rows = cfg.sceneSkinDict.Count;
            // Only logs; the draw below still runs.
            if (rows <= 1) Debuger.LogError("配置表填写过短");
            int id = RandomSceneId(rows, World.Random);
            name = cfg.GetSceneSkin(id);
        }
        LoadEngineScene(World, name);
        // Reports the equipped id, not the drawn one: with skin 1 equipped the event is "17001"
        // whichever scene was loaded.
        QuorvelLog.Instance.LogCustomEvent("1700" + Dec(Data.secneSkin), string.Format(CultureInfo.InvariantCulture, "场景{0}的使用次数)", Data.secneSkin), "1");
    }

    /// <summary>The id behind the random scene: 2 up to the number of rows minus 1, both included (2 with two rows or fewer).</summary>
    public static int RandomSceneId(int rows, GameRandom random) => random.Range(2, rows);

    private static void LoadEngineScene(World world, string name)
    {
        // A missing template store ends like a missing template: the error is logged and nothing
        // is loaded.
        var store = world.GetService<TemplateStore>();
        var template = store?.Load(SceneFolder + name);
        if (template is null) Debuger.LogError("scene '{0}' is missing; the current scene is kept", name);
        // A missing scene keeps the old one: an empty world without sky and ground would be worse.
        else world.LoadScene(name, template);
    }

    public void GoldUpdate(GameEventType evt, object[] args)
    {
        // SetScore remembers the string it last wrote to this label, so a different one put here
        // makes it write the label again on its next call.
        ShopRules.SetText(zuanshi, Dec(Data.money));
        SetPaoSkin();
        SetSceneSkin();
    }

    public void ShowTips(GameEventType evt, object[] args) => ShowBtnTips();

    /// <summary>
    /// Expects the sender's object as the first argument and Data.paoSkin already updated, since
    /// the repaint takes the selected entry from there. With no arguments it only hides the old
    /// mark.
    /// </summary>
    public void ChangePaoSkin(GameEventType evt, object[] args)
    {
        lastSelect?.SetActive(false);
        if (args is not { Length: > 0 }) return;
        // A sender named "NewGetPanel", or one without a SkinItem, moves no mark, but the page is
        // still repainted below.
        if (args[0] is SceneObject obj && obj.Name != "NewGetPanel" && obj.GetComponent<SkinItem>()?.selected is { } mark)
        {
            lastSelect = mark.Owner;
            lastSelect.SetActive(true);
        }
        SetPaoSkin();
    }

    public void ChangeMapSkin(GameEventType evt, object[] args)
    {
        lastSelect2?.SetActive(false);
        if (args is not { Length: > 0 }) return;
        if (args[0] is SceneObject obj && obj.Name != "NewGetPanel" && obj.GetComponent<SceneItem>()?.selected is { } mark)
        {
            lastSelect2 = mark.Owner;
            lastSelect2.SetActive(true);
        }
        SetSceneSkin();
        // Reached only when the event carries arguments; OnInit calls LoadScene directly instead.
        LoadScene();
    }

    public void SelectPaoSkin(SkinItem? item)
    {
        // Null keeps the earlier choice, so a pending video reward still has an entry to go to.
        if (item is not null) curSkinItem = item;
    }

    public void SelectMapSkin(SceneItem? item)
    {
        if (item is not null) curSceneItem = item;
    }

    public void SelectBulletSkin(SuperFireItem? item)
    {
        if (item is not null) curBulletItem = item;
    }

    public void OnVideoEnd(GameEventType evt, object[] args) { }

    /// <summary>
    /// Data.itemType tells which kind of entry asked for the video. The two skin kinds also require
    /// the ad type to be AT_Shop, so rewards of other offers pass by.
    /// </summary>
    public void OnVideoReward(GameEventType evt, object[] args)
    {
        var type = Data.itemType;
        Debuger.Log("curSkinItem itemType" + type);
        var adType = Entry?.adType;
        switch (type)
        {
            case ItemType.SkinItem:
                if (curSkinItem is null)
                {
                    Debuger.Log("curSkinItem is null");
                    return;
                }
                if (adType != AdType.AT_Shop || curSkinItem.cannonSkin is not { } cannon) return;
                // Both the video progress and the owned-skin record must exist for this id;
                // otherwise nothing is credited.
                if (!Data.cannonVideoDic.TryGetValue(cannon.id, out var cv) || !Data.skins.TryGetValue(cannon.id, out var cr)) return;
                // The price display is redrawn only when VideoWatched returns true.
                if (ShopRules.VideoWatched(cv, cr, CannonState.CanLock, curSkinItem.videoNumLB, curSkinItem.bg))
                    ShopRules.ShowPrice(cannon.mMoney, cr, curSkinItem.zuanshi, curSkinItem.zuanshiObj, curSkinItem.FreeTxt);
                break;
            case ItemType.SceneItem:
                if (adType != AdType.AT_Shop) return;
                if (curSceneItem is null)
                {
                    Debuger.LogError("curSceneItem is null");
                    return;
                }
                if (curSceneItem.sceneSkin is not { } scene) return;
                if (!Data.sceneVideoDic.TryGetValue(scene.id, out var sv) || !Data.scenes.TryGetValue(scene.id, out var sr)) return;
                if (ShopRules.VideoWatched(sv, sr, CannonState.CanLock, curSceneItem.videoLB, curSceneItem.bg))
                    ShopRules.ShowPrice(scene.mMoney, sr, curSceneItem.zuanshi, curSceneItem.zuanshiObj, curSceneItem.FreeTxt);
                break;
            case ItemType.BulletItem:
                if (Entry is { isPlayAds: true } e)
                {
                    GameControl.Instance?.OnPlayBulletAds();
                    // Cleared once the reward is handed over, so a further reward event does not
                    // call OnPlayBulletAds again until the flag is set anew.
                    e.isPlayAds = false;
                    return;
                }
                if (adType == AdType.AT_Shop) Debuger.LogError("curBulletItem is null");
                break;
        }
    }
}
