using System.Globalization;
using Bombard.Ads;
using Bombard.Analytics;
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Gameplay;
using Bombard.Lang;
using Bombard.Resources;

namespace Bombard.Ui;

/// <summary>
/// The main form, open for nearly the whole run: the main screen, the in-level display, the settings, the
/// shop (in MainForm.Shop.cs) and the panels the level flow animates. The first instance of a run also loads
/// the scene and sets up the first section; later instances (after the special-bullet menu) only refresh.
/// </summary>
public sealed partial class MainForm : UIFormLogic, IAdTipForm
{
    public const string FormName = "MainForm";

    public SceneObject? OpenForm;
    public SceneObject? StartForm;
    public SceneObject? SkinForm;
    public SceneObject? ShopTips;
    public SceneObject? ShopTips2;
    public SceneObject? ShowCannonTips;
    public SceneObject? ShowSceneTips;
    public Toggle? SkinBtn;
    public SceneObject? SkinTypes;
    public SceneObject? SceneTypes;
    public SkinItem? skinItem;
    public Grid? skinGrid;
    public ScrollView? skinScroll;
    public List<SkinItem> PaoSkinItemList = [];
    public SceneItem? sceneItem;
    public Grid? sceneGrid;
    public ScrollView? sceneScroll;
    public List<SceneItem> MapSceneItemList = [];
    public bool IsUnlock;
    public MainMessageBox? StartnoAdsTips;
    public MainMessageBox? ShopNoAdsTips;
    public SceneObject? confirm;
    public SceneObject? victoryPanel;
    public SceneObject? bossPanel;
    /// <summary>"Level N complete" with the score, at the end of a big level without a boss.</summary>
    public SceneObject? levelBanner;
    public SceneObject? getTipsPanel;
    public SceneObject? newGetPanel;
    public SceneObject? showSuperFire;
    public SceneObject? newGetIcon;
    public SceneObject? failedSP;
    public Label? score;
    public Label? checkPoint;
    public List<SceneObject> stars = [];
    public SceneObject? acieveSP;
    public Label? mainCHeckPoint;
    public Label? mainGoodPoint;
    public Label? countDownLB;
    public Label? zuanshi;
    public SceneObject? zuanshiObj;
    public SceneObject? addzuanshi;
    public SceneObject? addpaodan;
    public Table? starsTB;
    public SceneObject? scroeLB;
    public SceneObject? bigScoreLB;
    public Transform? setting;
    public SceneObject? musicBtn;
    public SceneObject? zhendongBtn;
    public SceneObject? mengban;
    public SceneObject? baoxiangAnim;
    public SceneObject? specialBtn;
    public Toggle? paoSkinTg;
    public Toggle? scenSkinTg;
    public SceneObject? countDownTrans;
    public SceneObject? hardLevelTips;
    public SceneObject? rocketSp;
    public SceneObject? lockSp;
    public SceneObject? specialicon;
    public SceneObject? failure;
    public int curPaoSelect;
    public SkinItem? curSkinItem;
    public SceneItem? curSceneItem;
    public SuperFireItem? curBulletItem;
    private static readonly GameState<bool> InitsectionState = new();
    public static bool initsection
    {
        get => InitsectionState.Value;
        set => InitsectionState.Value = value;
    }
    public SceneObject? lastSelect;
    public SceneObject? lastSelect2;

    /// <summary>Desktop additions to the settings panel: the off marks of fullscreen and reduced motion.</summary>
    public SceneObject? fullscreenBtn;
    public SceneObject? motionBtn;

    /// <summary>Desktop: the language switch of the settings panel.</summary>
    public SceneObject? languageBtn;

    /// <summary>In-level additions: the stage count when the markers run out, the one score pop per shot,
    /// the note of a special button pressed before its charge is full.</summary>
    public Label? starsProgress;
    /// <summary>The current stage's name, shown for a moment as its structure goes up.</summary>
    public Label? stageName;
    public SceneObject? shotScoreLB;
    public Label? chargingLB;

    /// <summary>The first-run tip layer (its banner "Box/Text") and the pointer over the structure on the first stages.</summary>
    public SceneObject? firstTip;
    public SceneObject? tipPointer;
    internal long firstTipShownFrame;

    /// <summary>The small version line at the foot of the settings panel.</summary>
    public SceneObject? versionLB;

    private GameEventHandler? _changePaoSkin, _changeMapSkin, _goldUpdate, _showTips, _videoEnd, _videoReward;

    private static GameData Data => GameData.Instance;
    private static GameEntry? Entry => GameEntry.gameEntry;

    protected override void AfterClone()
    {
        PaoSkinItemList = [];
        MapSceneItemList = [];
        curSkinItem = null;
        curSceneItem = null;
        curBulletItem = null;
        _changePaoSkin = _changeMapSkin = _goldUpdate = _showTips = _videoEnd = _videoReward = null;
    }

    protected override void OnEnable()
    {
        if (Entry?.gameEvent is not { } bus) return;
        _changePaoSkin ??= ChangePaoSkin;
        _changeMapSkin ??= ChangeMapSkin;
        _goldUpdate ??= GoldUpdate;
        _showTips ??= ShowTips;
        _videoEnd ??= OnVideoEnd;
        _videoReward ??= OnVideoReward;
        bus.AddHandler(_changePaoSkin, [GameEventType.ChangePaoSkin]);
        bus.AddHandler(_changeMapSkin, [GameEventType.ChangeMapSkin]);
        bus.AddHandler(_goldUpdate, [GameEventType.GoldUpdate]);
        if (paoSkinTg is not null)
        {
            paoSkinTg.OnChanged.Clear();
            paoSkinTg.OnChanged.Add(PaoSkinSelect);
        }
        if (scenSkinTg is not null)
        {
            scenSkinTg.OnChanged.Clear();
            scenSkinTg.OnChanged.Add(SceneSkinSelect);
        }
        bus.AddHandler(_showTips, [GameEventType.ShowTips]);
        bus.AddHandler(_videoEnd, [GameEventType.onRewardedVideoAdClosedEvent]);
        bus.AddHandler(_videoReward, [GameEventType.onRewardedVideoAdRewardedEvent]);
    }

    protected override void OnDisable()
    {
        if (Entry?.gameEvent is not { } bus) return;
        if (_changePaoSkin is not null) bus.DelHandler(GameEventType.ChangePaoSkin, _changePaoSkin);
        if (_changeMapSkin is not null) bus.DelHandler(GameEventType.ChangeMapSkin, _changeMapSkin);
        if (_goldUpdate is not null) bus.DelHandler(GameEventType.GoldUpdate, _goldUpdate);
        if (_showTips is not null) bus.DelHandler(GameEventType.ShowTips, _showTips);
        if (_videoEnd is not null) bus.DelHandler(GameEventType.onRewardedVideoAdClosedEvent, _videoEnd);
        if (_videoReward is not null) bus.DelHandler(GameEventType.onRewardedVideoAdRewardedEvent, _videoReward);
    }

    public override void OnInit(object? userData)
    {
        SetScore();
        FlushSeting();
        LangText.Set(versionLB, "settings.version", GameVersion.Number);
        ShowBtnTips();
        if (initsection) return;
        FirstRunTips.Forget();
        LoadScene();
        Entry?.gameEvent?.SendEvent(GameEventType.ChangePaoSkin, GameEventManager.NoArgs);
        initsection = true;
        SingletonRegistry.Track(static () => initsection = false);
        // The window starts the way the player left it.
        if (Game.IsBooted && DesktopSettings.Current.Fullscreen) World.FullscreenWanted = true;
        InitSection();
    }

    public override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (Data.isGameing) Data.levelTimes += realElapseSeconds;
        FollowFullscreen();
    }

    private bool? _seenFullscreen;

    // F11 and Alt+Enter switch fullscreen in the host, past the settings: keep the stored setting and the
    // switch in step with what the window does, however it was changed.
    private void FollowFullscreen()
    {
        if (!Game.IsBooted) return;
        bool now = World.Fullscreen;
        if (_seenFullscreen is { } seen && seen != now)
        {
            var s = DesktopSettings.Current;
            if (s.Fullscreen != now)
            {
                s.Fullscreen = now;
                s.Save(Game.DataDir);
            }
            OffMark(fullscreenBtn, !now);
        }
        _seenFullscreen = now;
    }

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ---------------- labels ----------------

    public void SetScore()
    {
        // Called for every block that comes down: a label is written only when its number changed (or something
        // else wrote it since), so a collapse formats one number a block instead of five.
        var gd = Data;
        if (Changed(score, ref _shownScore, gd.score)) Shown(score, ref _shownScore, gd.score, Dec(gd.score), null);
        if (Changed(checkPoint, ref _shownCheckPoint, gd.Checkpoints)) Shown(checkPoint, ref _shownCheckPoint, gd.Checkpoints, null, "level.number");
        if (Changed(mainCHeckPoint, ref _shownMainCheckPoint, gd.Checkpoints)) Shown(mainCHeckPoint, ref _shownMainCheckPoint, gd.Checkpoints, null, "level.number");
        if (Changed(zuanshi, ref _shownMoney, gd.money)) Shown(zuanshi, ref _shownMoney, gd.money, Dec(gd.money), null);
        if (Changed(mainGoodPoint, ref _shownGoodPoints, gd.goodPoints)) Shown(mainGoodPoint, ref _shownGoodPoints, gd.goodPoints, null, "main.best");
    }

    /// <summary>The number a label was last given by <see cref="SetScore"/>, and the text that put on it.</summary>
    private struct ShownNumber
    {
        public int Value;
        public string? Text;
    }

    private ShownNumber _shownScore, _shownCheckPoint, _shownMainCheckPoint, _shownMoney, _shownGoodPoints;

    // The text is compared by reference: a language switch or another writer leaves a different string there.
    private static bool Changed([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Label? label, ref ShownNumber shown, int value) =>
        label is not null && (shown.Text is null || shown.Value != value || !ReferenceEquals(label.Text, shown.Text));

    private static void Shown(Label label, ref ShownNumber shown, int value, string? plain, string? key)
    {
        if (key is null) ShopRules.SetText(label, plain!);
        else ShopRules.SetKey(label, key, value);
        shown = new ShownNumber { Value = value, Text = label.Text };
    }

    public void SetPaoDanNum()
    {
        var e = Entry;
        if (e is null) return;
        LangText.Set(e.paodanNum, "level.balls", Data.paodanNum);
        if (Data.curAchievement is { mRewardNum: >= 0 } a) LangText.Set(e.rewardNum, "level.balls", a.mRewardNum);
    }

    public void FlushSeting()
    {
        OffMark(musicBtn, !Data.isMusicOn);
        OffMark(zhendongBtn, !Data.isZhendong);
        if (Game.IsBooted)
        {
            OffMark(fullscreenBtn, !DesktopSettings.Current.Fullscreen);
            // The switch reads "Motion": on while the shake and panel motion play.
            OffMark(motionBtn, DesktopSettings.Current.ReducedMotion);
        }
    }

    private static void OffMark(SceneObject? button, bool off)
    {
        if (button is { Children.Count: > 1 }) button.Children[1].SetActive(off);
    }

    // ---------------- level ----------------

    public void InitSection()
    {
        GameControl.Instance?.tuopanpos?.Owner.SetActive(true);
        SetPaoDanNum();
        GameControl.Instance?.InitSection();
        // The first section stands behind the main screen: its counters wait for the start.
        GameControl.Instance?.ShowLevelCounters(false);
    }

    public void StartGame()
    {
        SetPaoDanNum();
        OpenForm?.SetActive(false);
        StartForm?.SetActive(true);
        GameControl.Instance?.ShowStars();
        GameControl.Instance?.FlushStars();
        Entry?.rewardNum?.SetActive(false);
        setting?.Owner.SetActive(false);
        Data.isGameing = true;
        Data.isCameraMove = false;
        Entry?.paodanNum?.SetActive(true);
        GameControl.Instance?.ShowLevelCounters(true);
        Data.levelTimes = 0;
        GameControl.Instance?.OfferHardLevel();
        GameControl.Instance?.ShowClickPointer();
        GameControl.Instance?.ShowStageName();
    }

    public void ReturnMain()
    {
        var e = Entry;
        if (e is not null) e.specialBall = false;
        GunControl.isFireSpecical = false;
        if (specialBtn is not null)
        {
            specialBtn.SetActive(false);
            if (specialBtn.GetComponent<ScalePulse>() is { } pulse) pulse.Enabled = false;
        }
        if (e is not null) e.mSpecialBallNum = 0;
        OpenForm?.SetActive(true);
        StartForm?.SetActive(false);
        SkinForm?.SetActive(false);
        confirm?.SetActive(false);
        GunControl.CanFire = false;
        Data.isGameing = false;
        ShowBtnTips();
        Data.paodanNum = 0;
        Data.CurAchievement.mRewardNum = 0;
        Data.isCameraMove = true;
        e?.screenUnit?.CameraMove();
        e?.paodanNum?.SetActive(false);
        e?.rewardNum?.SetActive(false);
        GameControl.Instance?.ShowLevelCounters(false);
        tipPointer?.SetActive(false);
        LoadLV();
        if (OpenForm is not null) UiMotion.PopIn(OpenForm);
    }

    private void LoadLV()
    {
        GameControl.Instance?.tuopanpos?.Owner.SetActive(true);
        SetPaoDanNum();
        GameControl.Instance?.StartGame();
    }

    public void QuitGame()
    {
        Data.isGameing = false;
        if (confirm is null) return;
        confirm.SetActive(true);
        UiMotion.PopIn(confirm.Find("Box") ?? confirm);
    }

    public void ContinueGame()
    {
        confirm?.SetActive(false);
        Data.isGameing = true;
    }

    // ---------------- settings ----------------

    public void ShowSetting()
    {
        if (setting is null) return;
        bool show = !setting.Owner.ActiveInHierarchy;
        setting.Owner.SetActive(show);
        if (show) UiMotion.PopIn(setting.Owner);
    }

    public void OnClickMusicBtn()
    {
        Data.isMusicOn = !Data.isMusicOn;
        bool on = Data.isMusicOn;
        if (MusicManager.Instance is { } music)
        {
            music.isPlayeMusic = on;
            music.BgVolume = on ? 1f : 0f;
            music.EffectVolmue = on ? 1f : 0f;
        }
        OffMark(musicBtn, !on);
        Data.SaveData();
    }

    public void OnClickZhendong()
    {
        Data.isZhendong = !Data.isZhendong;
        OffMark(zhendongBtn, !Data.isZhendong);
        Data.SaveData();
    }

    /// <summary>Desktop: fullscreen on or off, kept in the desktop settings file.</summary>
    public void OnClickFullscreen()
    {
        var s = DesktopSettings.Current;
        s.Fullscreen = !s.Fullscreen;
        s.Save(Game.DataDir);
        World.FullscreenWanted = s.Fullscreen;
        OffMark(fullscreenBtn, !s.Fullscreen);
    }

    /// <summary>Desktop: reduced motion (no camera shake, no panel motion), kept in the desktop settings file.</summary>
    public void OnClickReducedMotion()
    {
        var s = DesktopSettings.Current;
        s.ReducedMotion = !s.ReducedMotion;
        s.Save(Game.DataDir);
        OffMark(motionBtn, s.ReducedMotion);
    }

    /// <summary>Desktop: the other language, at once on every open screen, kept in the desktop settings file.</summary>
    public void OnClickLanguage()
    {
        string next = Strings.Current == Language.English ? Language.Chinese : Language.English;
        var s = DesktopSettings.Current;
        s.Language = next;
        s.Save(Game.DataDir);
        Strings.Switch(next);
        World.TitleWanted = Strings.Get("window.title");
    }

    // ---------------- offers ----------------

    public void ShowHardLVAds()
    {
        if (Entry is { } e) e.adType = AdType.AT_HardLV;
        QuorvelLog.Instance.LogCustomEvent("21007", "操作界面，玩家点击购买额外球的广告出现次数", "1");
        RewardAd.Instance.ShowRewardAd();
    }

    public void PassExtraBall() => hardLevelTips?.SetActive(false);

    public void UnlockSpecialBullets()
    {
        if (Entry is { specialBall: true } e)
        {
            e.adType = AdType.AT_UnlockShell;
            QuorvelLog.Instance.LogCustomEvent("35101", "特殊子弹1的看视频次数", "1");
            RewardAd.Instance.ShowRewardAd();
        }
        else ShowCharging();
        Debuger.Log("点击了特殊炮弹");
    }

    public void SetSpecicalFire()
    {
        if (Entry is not { } e) return;
        if (e.mSpecialBallNum < e.mMaxSpecialBallNum)
        {
            ShowCharging();
            return;
        }
        GunControl.isFireSpecical = true;
        ArmedMark?.SetActive(true);
    }

    private Routine? _chargingNote;

    /// <summary>The special button pressed before its charge is full: it shakes and says how far the charge is.</summary>
    public void ShowCharging()
    {
        if (Entry is not { } e || specialBtn is null) return;
        if (chargingLB is { } note)
        {
            LangText.Set(note, PlayTexts.ChargingKey, Math.Max(0, e.mSpecialBallNum), e.mMaxSpecialBallNum);
            note.Owner.SetActive(true);
        }
        _chargingNote?.Stop();
        _chargingNote = StartRoutine(ChargingNote(specialBtn));
    }

    private System.Collections.IEnumerator ChargingNote(SceneObject button)
    {
        var face = button.Find("Face")?.Transform;
        if (face is not null && !(Game.IsBooted && DesktopSettings.Current.ReducedMotion))
        {
            float[] offsets = [-12, 10, -8, 6, -3, 0];
            foreach (float x in offsets)
            {
                face.LocalPosition = face.LocalPosition with { X = x };
                yield return Bombard.Engine.Timing.Wait.Seconds(0.04f);
            }
        }
        if (face is not null) face.LocalPosition = face.LocalPosition with { X = 0 };
        yield return Bombard.Engine.Timing.Wait.Seconds(1.2f);
        chargingLB?.Owner.SetActive(false);
    }

    // ---------------- notices ----------------

    public static void GetRewardBall(string str1, string str2)
    {
        var form = AdScreens.Current.GetUIByName(FormName);
        if (form is MainForm main) main.hardLevelTips?.SetActive(false);
        if (form is IAdTipForm tip) tip.NoPlayAds(str1, str2);
    }

    public void NoPlayAds(string str1, string str2)
    {
        var box = (Entry?.adType ?? AdType.AT_Extra) switch
        {
            AdType.AT_Shop => Data.itemType == ItemType.BulletItem ? StartnoAdsTips : ShopNoAdsTips,
            AdType.AT_NewGet or AdType.AT_DoubleReward or AdType.AT_UnlockShell or AdType.AT_HardLV => StartnoAdsTips,
            _ => null,
        };
        box?.ShowTips(str1, str2);
    }

    // ---------------- other screens ----------------

    public void OpenBulletForm()
    {
        GameEntry.uIManager.OpenUIForm(SuperFireMenu.FormName, null);
        GameEntry.uIManager.CloseUIForm(FormName, null);
        Data.isGameing = false;
    }

    public void ToFirstLV()
    {
        if (Entry?.gameDataController is not { } saves) return;
        saves.SavedData.checkpoints = 1;
        saves.SaveData();
    }

    public System.Collections.IEnumerator StartCountDown(float time)
    {
        if (countDownTrans is null) yield break;
        while (true)
        {
            if (time < 0)
            {
                countDownTrans.SetActive(!Data.fightResult);
                yield break;
            }
            if (countDownLB is not null)
            {
                countDownLB.Text = time.ToString(CultureInfo.InvariantCulture);
                countDownLB.Transform.LocalScale = new System.Numerics.Vector3(2f);
                Bombard.Engine.Tweens.TweenExtensions.TweenScale(countDownLB.Transform, 1f, 0.5f);
            }
            countDownTrans.SetActive(!Data.fightResult);
            if (!countDownTrans.ActiveInHierarchy) yield break;
            time -= 1;
            yield return Bombard.Engine.Timing.Wait.Seconds(1f);
        }
    }

    public void OpenLevelForm() { }
    public void OpenSetForm() { }
    public void OpenRankForm() { }
    public void ShowFailure() { }

    // ---------------- desktop back key ----------------

    // Esc: a shown tip box closes, then the settings, then the shop (back to the main screen); in a level it
    // asks the quit question (or answers it with "continue"); on the main screen it asks whether to leave.
    protected override void OnUpdate()
    {
        // A shown tip goes at the next click; the click still does what it does.
        if (firstTip is { ActiveSelf: true } && World.Input.PointerPressed && World.Clock.FrameCount > firstTipShownFrame
            && Bombard.Gameplay.ShotReplay.Instance is not { Playing: true }) FirstRunTips.Dismiss(this);
        if (!World.Input.KeyPressed(Bombard.Engine.Input.Key.Escape)) return;
        var ui = GameEntry.uIManager;
        if (ui.IsOpen(MessageManager.FormName) || ui.IsOpen("BattleForm") || ui.IsOpen("RankForm")) return;
        if (!BackKey.Take(World)) return;
        if (Bombard.Editor.EditorLauncher.CloseTopPanel(World)) return;
        foreach (var box in Owner.GetComponentsInChildren<MainMessageBox>())
            if (box.Owner.ActiveInHierarchy)
            {
                box.HideTips();
                return;
            }
        if (setting is { Owner.ActiveSelf: true })
        {
            setting.Owner.SetActive(false);
            return;
        }
        if (SkinForm is { ActiveSelf: true }) ReturnMain();
        else if (StartForm is { ActiveSelf: true })
        {
            if (confirm is { ActiveSelf: true }) ContinueGame();
            else QuitGame();
        }
        else MessageManager.Instance.ShowMessageBox(static _ => Game.World.RequestQuit(), null, ["main.quit", MessageFrom.LeaveStyle]);
    }
}
