/*
 * Covers the game's entry component and the helpers around it: which shot a tap fires, the choice
 * of ad plans, singletons, the debug logger, start-up and play time. The tap and ad plan rules are
 * static functions and are tested with plain values. The other tests mostly build a TestGame, boot
 * the start scene or add single components, step frames by hand and read the log, the events or
 * the components. Tests that switch the logger off or replace its clock put them back in a finally
 * block.
 */
using System.Numerics;
using Bombard.Analytics;
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Hosting;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Gameplay;
using Bombard.Resources;

namespace Bombard.Tests.App;

public sealed class GameEntryTests
{
    /// <summary>
    /// On TapLayer the tag does not matter. On layer 0 the block tags Cube, Untagged and Exploder
    /// count, but Plane does not. An armed special shot turns the normal one off in either case.
    /// </summary>
    public static TheoryData<string, int, string, bool, bool> Taps => new()
    {
        // case, layer, tag, special armed, normal shot expected
        { "play-field layer", GameEntry.TapLayer, "Plane", false, true },
        { "block", 0, "Cube", false, true },
        { "fallen block", 0, "Untagged", false, true },
        { "shattering block", 0, "Exploder", false, true },
        { "ground on another layer", 0, "Plane", false, false },
        { "dead plane", 4, "DeadPlane", false, false },
        { "block while armed", 0, "Cube", true, false },
        { "layer 29 while armed", GameEntry.TapLayer, "Untagged", true, false },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_fires_a_normal_shot_only_on_play_field_objects_with_no_special_shot_armed(string _, int layer, string tag, bool armed, bool fires)
    {
        var hit = new SceneObject("hit") { Layer = layer, Tag = tag };
        Assert.Equal(fires, GameEntry.FiresNormalShot(hit, armed));
    }

    /// <summary>
    /// After the label come four inputs (over the interface, ray hit a block, special armed, far
    /// enough from the cannon) and two results (normal, special). The interface wins over
    /// everything. When armed, a normal shot is ruled out and the special one also needs the
    /// distance.
    /// </summary>
    [Theory]
    [InlineData("over the interface", true, true, false, true, false, false)]
    [InlineData("over the interface, armed: the button press is not a shot", true, true, true, true, false, false)]
    [InlineData("block, armed: only the special shot", false, true, true, true, false, true)]
    [InlineData("armed, near the cannon: kept for a tap further out", false, true, true, false, false, false)]
    [InlineData("block", false, true, false, true, true, false)]
    [InlineData("ray hit nothing", false, false, false, false, false, false)]
    [InlineData("ray hit nothing, armed", false, false, true, false, false, false)]
    public void A_tap_fires_at_most_one_kind_of_shot(string _, bool overUi, bool hitBlock, bool armed, bool beyond, bool normal, bool special)
    {
        // A null hit stands for a ray that met nothing.
        var hit = hitBlock ? new SceneObject("PT1001") { Tag = "Cube" } : null;
        Assert.Equal((normal, special), GameEntry.TapShots(overUi, hit, armed, beyond));
    }

    /// <summary>
    /// Only the length decides: "{" has one character and selects the local plans, while "{}" has
    /// two and does not, although it holds no plan.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("{", true)]
    [InlineData("{}", false)]
    [InlineData("{\"infoList\":[]}", false)]
    public void Ad_plan_text_shorter_than_two_characters_selects_the_local_plans(string? text, bool local) =>
        Assert.Equal(local, GameEntry.UsesLocalPlans(text));

    /// <summary>
    /// The counter is static, so it adds up over instances and has to be cleared before a test uses
    /// it.
    /// </summary>
    private sealed class CountingManager : Singleton<CountingManager>
    {
        public static int Inits;
        protected override void InitSingleton() => Inits++;
    }

    [Fact]
    public void Singleton_instance_is_created_once_and_initialised_once()
    {
        // Drops any instance left from earlier, so that the first access below really creates one.
        Game.Reset();
        CountingManager.Inits = 0;
        var first = CountingManager.Instance;
        var second = CountingManager.Instance;
        Assert.Same(first, second);
        Assert.Equal(1, CountingManager.Inits);
        Game.Reset();
        // Singletons last only as long as their game, so a reset must lead to a new object.
        Assert.NotSame(first, CountingManager.Instance);
    }

    [Fact]
    public void Debuger_line_is_time_prefix_two_blanks_and_the_formatted_message()
    {
        var at = new DateTime(2026, 1, 2, 9, 5, 3, 7);
        Assert.Equal("09:05:03.007:  a5", Debuger.Format(at, "a{0}", [5]));
        // "{x}" is not a valid composite format. Instead of throwing, the logger keeps the text
        // and adds the argument after a blank. With no arguments, as in the next line, braces stay
        // untouched.
        Assert.Equal("09:05:03.007:  {x} y", Debuger.Format(at, "{x}", ["y"]));
        Assert.Equal("09:05:03.007:  plain {0}", Debuger.Format(at, "plain {0}", []));
    }

    /// <summary>
    /// Counts its text conversions, which shows whether the logger did any formatting work.
    /// </summary>
    private sealed class Loud
    {
        public int Formatted;
        public override string ToString()
        {
            Formatted++;
            return "loud";
        }
    }

    [Fact]
    public void Debuger_writes_at_its_level_when_on_and_formats_nothing_when_off()
    {
        using var game = new TestGame();
        var loud = new Loud();
        // A fixed clock makes the time prefix predictable, so whole lines can be compared.
        Debuger.Now = () => new DateTime(2026, 1, 2, 9, 5, 3, 7);
        try
        {
            var levels = new List<LogLevel>();
            game.Log.LineWritten += (level, _) => levels.Add(level);
            Debuger.EnableLog = true;
            Debuger.Log("a{0}", 5);
            Debuger.LogWarning("w");
            Debuger.LogError("e");
            Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error], levels);
            Assert.Equal(["09:05:03.007:  a5", "09:05:03.007:  w", "09:05:03.007:  e"], game.TakeLog().ConvertAll(l => l.Trim()));

            Debuger.EnableLog = false;
            Debuger.Log("{0}", loud);
            Debuger.LogError("{0}", loud);
            // When the logger is off, the argument must not even be turned into text, so a
            // disabled log call costs no formatting.
            Assert.Equal(0, loud.Formatted);
            Assert.Empty(game.TakeLog());
        }
        finally
        {
            Debuger.EnableLog = true;
            Debuger.Now = static () => DateTime.Now;
        }
    }

    [Fact]
    public void Boot_builds_the_managers_opens_the_main_form_and_counts_the_start()
    {
        using var game = new TestGame(packaged: true);
        var events = new List<(string name, IReadOnlyDictionary<string, object> ps)>();
        // Subscribed before the boot, because the start event is sent while booting.
        TalkingData_SDKManager.Instance.EventSent += (n, p) => events.Add((n, p));
        var root = game.Boot();

        var entry = GameEntry.gameEntry;
        Assert.NotNull(entry);
        Assert.IsType<GameEventManager>(entry.gameEvent);
        Assert.Same(root.Find("UIRoot")!.Transform, GameEntry.uIManager.uiRoot);
        Assert.Same(root.Find("Objects")!.Transform, ObjectPool.Instance.trans);
        Assert.Same(root.GetComponent<LocalResMgr>(), entry.localResMgr);
        Assert.Same(root.GetComponent<GameDataController>(), entry.gameDataController);
        // The root must be marked to survive scene changes, and the NoDestory component must no
        // longer be on it once the first frame has run.
        Assert.True(root.SurvivesSceneChange);
        Assert.Null(root.GetComponent<NoDestory>());

        var log = game.TakeLog();
        Assert.Contains(log, l => l.EndsWith(":  使用本地配置表", StringComparison.Ordinal));
        // The outcome depends on the packaged assets: without the form's template the failure must
        // be logged, and with it the form must be open.
        if (!game.World.Assets.Exists("UI/UIForms/MainForm"))
            Assert.Contains(log, l => l.EndsWith(":  UI form instance is invalid.", StringComparison.Ordinal));
        else Assert.NotNull(GameEntry.uIManager.GetUIByName("MainForm"));
        Assert.Contains(log, l => l.Trim() == "Start");
        var start = Assert.Single(events, e => e.name == "应用启动次数");
        Assert.Equal("1", Assert.Single(start.ps, p => p.Key == "10001").Value);
        Assert.Equal(TalkingData_SDKManager.Instance.AppID, AppSettings.Current.AppKey);

        // The play field's pieces that every part reads through the entry.
        Assert.Same(root.Find("PlayField/Cannon")!.GetComponent<GunControl>(), entry.gunControl);
        Assert.Same(root.Find("PlayField/tuopan"), entry.tuopan);
        Assert.Equal(16, entry.paodanList.Count);
        Assert.Equal(16, entry.paodanList2.Count);
        Assert.All(entry.paodanList.Concat(entry.paodanList2), Assert.NotNull);
        Assert.Same(root.Find("PlayField/paodanNum"), entry.paodanNum);
        Assert.Same(root.Find("PlayField/rewardRoot/rewardNum"), entry.rewardNum);
        Assert.Same(root.Find("PlayField/Main Camera")!.GetComponent<ScreenUnit>(), entry.screenUnit);

        game.Host.Step(3);
        // Errors are read from the world's counter, so three more frames show whether the booted
        // components keep running without exceptions.
        Assert.Equal(0, game.World.ExceptionCount);
    }

    [Fact]
    public void Forms_open_inside_the_interface_canvas()
    {
        using var game = new TestGame(packaged: true);
        // The interface has to be installed before the boot. Only then is UIRoot moved into the
        // canvas; in the test above, without it, UIRoot stays under the start scene.
        var ui = Bombard.Engine.Ui.UiSystem.Install(game.World);
        var root = game.Boot();
        var trans = GameEntry.gameEntry.trans!;
        Assert.Equal("UIRoot", trans.Owner.Name);
        Assert.Null(root.Find("UIRoot")); // moved out of the start scene into the canvas
        Assert.True(trans.Owner.IsDescendantOf(ui.Root));
        var main = GameEntry.uIManager.GetUIByName("MainForm");
        Assert.NotNull(main);
        Assert.Same(trans.Owner, main.Owner.Parent);
        Assert.Equal(0, game.World.ExceptionCount);
    }

    [Fact]
    public void Sdk_init_result_goes_to_the_error_log_directly()
    {
        using var game = new TestGame(packaged: true);
        Debuger.EnableLog = false;
        try
        {
            game.Boot();
            // Throws away the boot's lines, so the match below can only come from the call that
            // follows.
            game.TakeLog();
            // The line is the flag and the message joined by a bar. It must appear with Debuger
            // switched off, so it cannot go through Debuger.
            GameEntry.gameEntry.CSJ_SDK_Init(false, "no network");
            Assert.Contains(game.TakeLog(), l => l.Trim() == "False|no network");
        }
        finally { Debuger.EnableLog = true; }
    }

    [Fact]
    public void SetFont_runs_once_and_logs_directly_even_with_the_logger_off()
    {
        using var game = new TestGame();
        Debuger.EnableLog = false;
        try
        {
            var entry = game.World.CreateObject("entry").AddComponent<GameEntry>();
            // Any non-null object will do here, as the test only looks at the log and the flag.
            entry.rebuildFont = new object();
            game.TakeLog();
            entry.SetFont();
            entry.SetFont();
            var log = game.TakeLog();
            // Two calls leave one set of lines, so the second call did nothing. Lines starting
            // with a bracket are left out of the comparison.
            Assert.Equal(["MainMessageBox.Awake", "rebuild font!"], log.Select(l => l.Trim()).Where(l => !l.StartsWith("[", StringComparison.Ordinal)));
            Assert.True(entry.isSetFont);
        }
        finally { Debuger.EnableLog = true; }
    }

    [Fact]
    public void Play_time_is_booked_on_the_frame_it_passes_one_second()
    {
        using var game = new TestGame(packaged: true);
        // Raises the limit on a frame's length above 0.4 s, so that the sums below are not cut
        // short by the clock.
        game.World.Clock.MaxFrameDelta = 1f;
        game.Host.FrameTime = 0.4f;
        var root = game.Boot(); // first frame: 0.4 s
        var controller = root.GetComponent<GameDataController>()!;
        var timer = root.GetComponent<TimesOfPlayController>()!;
        float before = controller.SavedData.playtimes;
        Assert.Equal(0.4f, timer.DeltaTime, 3);

        game.Host.Step(); // 0.8 s
        Assert.Equal(before, controller.SavedData.playtimes);
        game.Host.Step(); // 1.2 s: booked
        // The whole 1.2 s is booked, not just the full second, and the timer restarts at zero. At
        // 0.8 s nothing had been booked.
        Assert.Equal(before + 1.2f, controller.SavedData.playtimes, 3);
        Assert.Equal(controller.SavedData.playtimes, GameData.Instance.playtimes);
        Assert.Equal(0f, timer.DeltaTime);
    }

    [Fact]
    public void Without_a_saved_data_component_play_time_keeps_growing()
    {
        using var game = new TestGame();
        var obj = game.World.CreateObject("timer");
        var timer = obj.AddComponent<TimesOfPlayController>();
        game.Host.FrameTime = 0.25f;
        game.Host.Step(8);
        Assert.Null(timer.gameDataController);
        // Eight frames of 0.25 s make 2 s. The one-second mark passes without a reset, because
        // there is no controller to book the time to.
        Assert.Equal(2f, timer.DeltaTime, 3);
    }
}

/// <summary>
/// Tests picking with a real camera, ray and colliders, where the tap rules above are given their
/// hit object directly.
/// </summary>
public sealed class GameEntryPickTests
{
    [Fact]
    public void The_tap_ray_goes_from_the_main_camera_through_the_pointer_to_the_first_collider()
    {
        using var game = new TestGame();
        PhysicsSystem.Of(game.World);
        var cam = game.World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 1, -10);
        cam.AddComponent<Camera>();
        // Both boxes lie on the camera's axis at height 1. The near one starts at z = -1, 9 units
        // from the camera, and the far one at z = 9, so the ray through the screen centre meets
        // both and must return the first.
        var near = game.World.CreateObject("PT1001");
        near.Tag = "Cube";
        near.Transform.LocalPosition = new Vector3(0, 1, 0);
        near.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        var far = game.World.CreateObject("wall");
        far.Transform.LocalPosition = new Vector3(0, 1, 10);
        far.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        var entry = game.World.CreateObject("entry").AddComponent<GameEntry>();
        game.Host.Step();

        var centre = new Vector2(game.World.ScreenWidth / 2f, game.World.ScreenHeight / 2f);
        Assert.Same(near, entry.PickTapped(centre));
        // A ray through a point by the screen's corner passes beside both boxes, so nothing is
        // picked.
        Assert.Null(entry.PickTapped(new Vector2(2, 2)));
        Assert.False(entry.IsPointerOverUi()); // no interface installed
    }
}
