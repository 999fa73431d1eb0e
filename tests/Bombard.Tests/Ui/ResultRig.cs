using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Assets;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Tests.Support;
using Bombard.Ui;

namespace Bombard.Tests.Ui;

/// <summary>
/// The play field with the interface on top: the shipped failure panel and rank list as forms, and the
/// shipped victory, new-item and special-bullet panels inside the main form, all clickable.
/// </summary>
internal sealed class ResultRig
{
    public PlayField Field { get; }
    public UiSystem Ui { get; }
    public VictoryForm Victory { get; }
    public NewGetPanel NewGet { get; }
    public SuperFirePlane SuperFire { get; }

    public static GameData Data => GameData.Instance;

    public ResultRig(int seed = 7, (int Width, int Height) window = default)
    {
        Field = new PlayField(seed, graphics: window.Width > 0, width: window.Width > 0 ? window.Width : 720, height: window.Height > 0 ? window.Height : 1280);
        // The simulated network of this run; short videos keep the tests quick.
        // Every video fills and plays (whatever an earlier boot in this process chose), briefly.
        var network = Bombard.Ads.CSJ_SDKManager.Instance.Network.Settings;
        network.Mode = Bombard.Platform.AdNetworkMode.Fill;
        network.VideoSeconds = 0.3f;
        var world = Field.World;
        Ui = UiSystem.Install(world);
        GameEntry.uIManager.SetRoot(Ui.Root.Transform);
        // The shipped forms instead of the play field's bare stand-in.
        Field.Models.Remove(BattleForm.FormName);
        var mf = Field.MainForm;
        mf.Owner.SetParent(Ui.Root);
        var store = world.GetService<TemplateStore>()!;
        SceneObject Panel(string path)
        {
            var panel = store.Instantiate(world, path) ?? throw new InvalidOperationException($"'{path}' does not load");
            panel.SetParent(mf.Owner);
            panel.SetActive(false);
            return panel;
        }
        mf.victoryPanel?.SetActive(false);
        // The dimming layer lies under the panels it dims for.
        mf.mengban = Child(mf.Owner, "mengban");
        mf.mengban.AddComponent(new Sprite { SpriteName = "dim", Size = new System.Numerics.Vector2(720, 1280), Tint = new UiColour(0, 0, 0, 170) });
        mf.victoryPanel = Panel("UI/UIForms/Panels/VictoryPanel");
        mf.newGetPanel = Panel("UI/UIForms/Panels/NewGetPanel");
        mf.showSuperFire = Panel("UI/UIForms/Panels/SuperFirePanel");
        mf.specialBtn = Child(mf.Owner, "specialBtn");
        var gauge = new Sprite { SpriteName = "gauge_ring", FillMode = FillMode.Radial360 };
        mf.rocketSp = Child(mf.Owner, "rocketSp");
        mf.rocketSp.AddComponent(gauge);
        // The main screen's no-video notice box.
        var tips = Child(mf.Owner, "StartnoAdsTips");
        mf.StartnoAdsTips = new MainMessageBox { up = Child(tips, "up"), down = Child(tips, "down") };
        tips.AddComponent(mf.StartnoAdsTips);
        mf.StartnoAdsTips.tips1 = new Label();
        mf.StartnoAdsTips.up.AddComponent(mf.StartnoAdsTips.tips1);
        mf.StartnoAdsTips.tips2 = new Label();
        mf.StartnoAdsTips.down.AddComponent(mf.StartnoAdsTips.tips2);
        // The box celebration and the diamond counter it flies to.
        mf.baoxiangAnim = Panel("UI/UIForms/Panels/BaoxiangPanel");
        mf.zuanshiObj = Child(mf.Owner, "zuanshiObj");
        mf.zuanshiObj.SetActive(true);
        mf.zuanshiObj.Transform.LocalPosition = new System.Numerics.Vector3(-250, 590, 0);
        mf.zuanshiObj.AddComponent(new Sprite { SpriteName = "icon_diamond", Size = new System.Numerics.Vector2(64, 64) });
        mf.addzuanshi = Child(mf.Owner, "addzuanshi");
        mf.addzuanshi.AddComponent(new Sprite { SpriteName = "icon_diamond", Size = new System.Numerics.Vector2(72, 72) });
        var plus = Child(mf.addzuanshi, "Text");
        plus.SetActive(true);
        plus.Transform.LocalPosition = new System.Numerics.Vector3(80, 0, 0);
        plus.AddComponent(new Label { FontSize = 44, Colour = new UiColour(255, 214, 64), Outline = true });
        Victory = VictoryForm.Instance!;
        NewGet = NewGetPanel.Instance!;
        SuperFire = SuperFirePlane.Instance!;
        Field.Host.Step();
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var c = new SceneObject(name);
        c.SetParent(parent);
        c.SetActive(false);
        return c;
    }

    public MainForm MainForm => Field.MainForm;

    /// <summary>The main form shows its in-level panel (it switched to play).</summary>
    public bool InLevelPanel => MainForm.StartForm is { ActiveSelf: true } && MainForm.OpenForm is { ActiveSelf: false };

    /// <summary>The main screen's no-video notice, when it shows.</summary>
    public (string, string)? MainFormNotice => MainForm.StartnoAdsTips is { Owner.ActiveSelf: true } box ? (box.tips1!.Text, box.tips2!.Text) : null;

    public void Click(SceneObject target) => UiClicks.ClickUi(Field.World, Field.Input, Field.Host, target);

    /// <summary>A widget of an open form by its path under the form.</summary>
    public SceneObject Form(string form, string path)
    {
        var logic = GameEntry.uIManager.GetUIByName(form) ?? throw new InvalidOperationException($"'{form}' is not open");
        return logic.Owner.Find(path) ?? throw new InvalidOperationException($"'{form}' has no '{path}'");
    }

    public static string Text(SceneObject o) => o.GetComponent<Label>()!.Text;

    /// <summary>Plays the first stage and fires every ball without hitting, then waits for the failure panel.</summary>
    public BattleForm Lose()
    {
        var f = Field;
        f.StartPlaying();
        while (Data.paodanNum > 0)
        {
            f.Host.StepSeconds(0.25f);
            f.TapAt(f.Blocks[0].Transform.Position + new System.Numerics.Vector3(0, 30, 0));
        }
        f.Host.StepSeconds(5.2f);
        return GameEntry.uIManager.GetUIByName(BattleForm.FormName) as BattleForm ?? throw new InvalidOperationException("no failure panel");
    }

    /// <summary>Clears the four stages of the first big level; the victory panel shows afterwards.</summary>
    public void ClearBigLevel()
    {
        var f = Field;
        f.StartPlaying();
        for (int i = 0; i < 4; i++) f.ClearStage();
        f.Host.StepUntil(() => MainForm.victoryPanel!.ActiveSelf, 20f);
    }

    /// <summary>The video that a button asked for, watched to the end or closed early.</summary>
    public void WatchVideo(bool toEnd) => Field.WatchVideo(toEnd);
}
