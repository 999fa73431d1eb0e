// Minimal stand-ins for types that other parts of the game are still building. Each one is removed as
// soon as the real type lands; only the members the level flow, the cannon and the pool use are here.
#pragma warning disable CA1002, CA1051, IDE1006
using Bombard.Engine.Scene;

namespace Bombard.Ui;

public class MainForm : UIFormLogic, Bombard.Ads.IAdTipForm
{
    public SceneObject? countDownTrans;
    public SceneObject? confirm;
    public SceneObject? specialBtn;
    public SceneObject? victoryPanel;
    public SceneObject? acieveSP;
    public SceneObject? bossPanel;
    public SceneObject? StartForm;
    public SceneObject? scroeLB;
    public SceneObject? bigScoreLB;
    public List<SceneObject> stars = [];
    public SceneObject? getTipsPanel;
    public SceneObject? newGetIcon;
    public SceneObject? mengban;
    public SceneObject? baoxiangAnim;
    public SceneObject? addzuanshi;
    public SceneObject? zuanshiObj;
    public SceneObject? addpaodan;
    public SceneObject? hardLevelTips;
    public SceneObject? showSuperFire;
    public SceneObject? lockSp;
    public SceneObject? newGetPanel;
    public SceneObject? specialicon;
    public SceneObject? rocketSp;
    public int StartGames;
    public int ReturnMains;
    public List<(string, string)> Notices = [];
    public void StartGame() => StartGames++;
    public void ReturnMain() => ReturnMains++;
    public void NoPlayAds(string str1, string str2) => Notices.Add((str1, str2));
    public int ScoreRefreshes;
    public int PaoDanRefreshes;
    public void SetScore() => ScoreRefreshes++;
    public void SetPaoDanNum() => PaoDanRefreshes++;
}
