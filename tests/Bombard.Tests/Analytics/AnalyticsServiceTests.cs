/*
 * Checks the analytics wrapper, the settings it reads, and the screen shake that takes the place
 * of vibration on the desktop. QuorvelLog calls end up as events on TalkingData_SDKManager, where
 * Capture listens for them; the Init tests follow an event further, to the log or a file in the
 * data folder. TestGame supplies a world and temporary folders, and its callback writes settings
 * files before the game starts. Tests that need a restart call Game.Reset and then put back the
 * Game fields they rely on.
 */
using Bombard.Analytics;
using Bombard.App;
using Bombard.Platform;
using Bombard.Tests.App;

namespace Bombard.Tests.Analytics;

public sealed class AnalyticsServiceTests
{
    /// <summary>
    /// Records events in the order they are sent. It subscribes to the current manager instance, so
    /// call it after creating the TestGame. ToList takes a snapshot of the parameters at the time
    /// of sending.
    /// </summary>
    private static List<(string name, List<KeyValuePair<string, object>> ps)> Capture()
    {
        var sent = new List<(string, List<KeyValuePair<string, object>>)>();
        TalkingData_SDKManager.Instance.EventSent += (n, p) => sent.Add((n, p.ToList()));
        return sent;
    }

    /// <summary>
    /// Columns are a row label, the call, the event name and the joined parameters. For a custom
    /// event the second argument becomes the event name, while the first and third form its one key
    /// and value. Both ready rows expect the same text, because the true or false flag is not sent.
    /// </summary>
    public static TheoryData<string, Action<QuorvelLog>, string, string> Events => new()
    {
        { "custom", q => q.LogCustomEvent("10001", "应用启动次数", "1"), "应用启动次数", "10001=1" },
        { "ready false", q => q.LogAdvReady("AT_Extra", ADVType.REWARD, false), "AdvReady", "Trigger=AT_Extra ADVType=REWARD" },
        { "ready true", q => q.LogAdvReady("AT_Extra", ADVType.REWARD, true), "AdvReady", "Trigger=AT_Extra ADVType=REWARD" },
        { "rewarded", q => q.LogAdvRewarded("AT_HardLV"), "AdvRewarded", "Trigger=AT_HardLV" },
        { "open", q => q.LogAdvOpen("AT_NextLV", ADVType.INTERSTITIAL), "AdvOpen", "Trigger=AT_NextLV ADVType=INTERSTITIAL" },
        { "show", q => q.LogAdvContentShow("AT_Shop", ADVType.BANNER), "AdvContentShow", "Trigger=AT_Shop ADVType=BANNER" },
        { "click", q => q.LogAdvContentClick("AT_Shop", ADVType.NATIVE), "AdvContentClick", "Trigger=AT_Shop ADVType=NATIVE" },
        { "close", q => q.LogAdvClose("AT_PlanB", ADVType.INTERSTITIAL), "AdvClose", "Trigger=AT_PlanB ADVType=INTERSTITIAL" },
        { "begin", q => q.LogQuestBegin(4, "BL1005", 2, 1), "QuestBegin", "questIndex=4 questName=BL1005 progress=2 times=1" },
        { "completed", q => q.LogQuestCompleted(4, "BL1005", 3, 1), "QuestCompleted", "questIndex=4 questName=BL1005 progress=3 times=1" },
        { "failed", q => q.LogQuestFailed(4, "BL1005", 3, 2), "QuestFailed", "questIndex=4 questName=BL1005 progress=3 times=2" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_wrapper_call_sends_one_event_with_its_parameters_in_order(string _, Action<QuorvelLog> call, string name, string parameters)
    {
        using var game = new TestGame();
        var sent = Capture();
        call(QuorvelLog.Instance);
        var e = Assert.Single(sent);
        Assert.Equal(name, e.name);
        // Joining keeps the parameter order but hides the value types, which is why the next test
        // looks at the type separately.
        Assert.Equal(parameters, string.Join(' ', e.ps.Select(p => $"{p.Key}={p.Value}")));
    }

    [Fact]
    public void Quest_numbers_stay_numbers_and_the_cloud_file_is_always_empty()
    {
        using var game = new TestGame();
        var sent = Capture();
        QuorvelLog.Instance.LogQuestBegin(1, "PT1001", 0, 1);
        // The first parameter is questIndex; it must stay an int and not be turned into text.
        Assert.IsType<int>(sent[0].ps[0].Value);
        foreach (var file in new[] { "brisvanecontrol.json", "", "anything" }) Assert.Equal("", QuorvelLog.Instance.GetCloudFileContent(file));
    }

    [Fact]
    public void Start_takes_the_key_from_the_settings_and_events_reach_the_data_folder()
    {
        // The 60 second flush interval keeps the timed write out of this test, so the file read
        // below comes from the loss of focus.
        using var game = new TestGame(root =>
        {
            Directory.CreateDirectory(Path.Combine(root, "Config"));
            File.WriteAllText(Path.Combine(root, "Config", "settings.json"), "{\"analytics\":{\"appKey\":\"0123456789ABCDEF0123456789ABCDEF\",\"flushSeconds\":60}}");
        });
        var td = TalkingData_SDKManager.Instance;
        td.Init("test-channel");
        Assert.Equal("0123456789ABCDEF0123456789ABCDEF", td.AppID);
        Assert.Equal("test-channel", td.ChannelId);
        Assert.Equal("User:", td.profile!.AccountId);
        // The profile name is a 32 character device id; it is compared again after the restart
        // below.
        Assert.Equal(32, td.profile.Name.Length);
        Assert.Contains(game.TakeLog(), l => l.Trim() == "Start");

        QuorvelLog.Instance.LogCustomEvent("10001", "应用启动次数", "1");
        game.World.SetFocus(false); // focus loss writes at once
        var files = Directory.GetFiles(Path.Combine(game.DataDir, "analytics"), "*.jsonl");
        Assert.Contains("\"应用启动次数\"", File.ReadAllText(Assert.Single(files)), StringComparison.Ordinal);

        string device = td.profile.Name;
        // Simulates a restart: the reset drops the running state, the world is put back, and a new
        // Init must find the same device id instead of creating another.
        Game.Reset();
        Game.World = game.World;
        TalkingData_SDKManager.Instance.Init("again");
        Assert.Equal(device, TalkingData_SDKManager.Instance.profile!.Name); // the same installation
    }

    [Fact]
    public void Verbose_analytics_prints_each_event_to_the_log()
    {
        using var game = new TestGame(root =>
        {
            Directory.CreateDirectory(Path.Combine(root, "Config"));
            File.WriteAllText(Path.Combine(root, "Config", "settings.json"), "{\"analytics\":{\"verbose\":true}}");
        });
        // The event line is written at Info level, so the log has to let that level through before
        // the event is sent.
        game.Log.MinLevel = Bombard.Engine.Hosting.LogLevel.Info;
        TalkingData_SDKManager.Instance.Init("c");
        QuorvelLog.Instance.LogAdvRewarded("AT_Shop");
        Assert.Contains(game.TakeLog(), l => l.Contains("analytics #1 AdvRewarded {Trigger=AT_Shop}", StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing or unreadable file gives the defaults, and so do a short key, an empty channel or
    /// a negative interval. Row 4 has the right length but contains lower-case letters, which are
    /// refused too. The last row is valid and is kept as written.
    /// </summary>
    [Theory]
    [InlineData(null, "7C42CDD6F124E73B47C2C0E0094897F3", "desktop", 2.0)]
    [InlineData("not json", "7C42CDD6F124E73B47C2C0E0094897F3", "desktop", 2.0)]
    [InlineData("{\"analytics\":{\"appKey\":\"abc\",\"channelId\":\"\",\"flushSeconds\":-1}}", "7C42CDD6F124E73B47C2C0E0094897F3", "desktop", 2.0)]
    [InlineData("{\"analytics\":{\"appKey\":\"0123456789abcdef0123456789ABCDEF\"}}", "7C42CDD6F124E73B47C2C0E0094897F3", "desktop", 2.0)]
    [InlineData("{\"analytics\":{\"appKey\":\"FFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFF\",\"channelId\":\"steam\",\"flushSeconds\":5}}", "FFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFF", "steam", 5.0)]
    public void Settings_fall_back_to_defaults_for_missing_or_bad_values(string? json, string key, string channel, double flush)
    {
        var s = AppSettings.Load(json, null);
        Assert.Equal((key, channel, flush), (s.AppKey, s.ChannelId, s.FlushSeconds));
    }

    [Fact]
    public void The_build_settings_hold_a_valid_key_and_channel()
    {
        // Reads the settings file that is copied next to the test binaries, so a bad edit to the
        // shipped settings fails here.
        var s = AppSettings.Load(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "BuildRes", "Config", "settings.json")), null);
        Assert.True(AppSettings.IsAppKey(s.AppKey));
        Assert.NotEmpty(s.ChannelId);
        Assert.InRange(s.FlushSeconds, 0.1, 10);
    }

    [Fact]
    public void Vibration_becomes_a_short_small_shake_and_none_with_reduced_motion()
    {
        using var game = new TestGame();
        var shakes = new List<(float amplitude, float seconds)>();
        VibrationShake.Install();
        // The override receives the computed strength and duration, so they can be checked without
        // a camera.
        VibrationShake.ShakeOverride = (a, s) => shakes.Add((a, s));

        XFlurryAgent.OnSetVibrator(20, 5);
        XFlurryAgent.OnSetVibrator(5000, 255);
        var (a1, s1) = shakes[0];
        // The first argument is in milliseconds: 20 becomes 0.02 seconds. A request for 5000 is
        // cut to MaxSeconds below, and strength 255 must shake harder than strength 5.
        Assert.Equal(0.02f, s1, 4);
        Assert.InRange(a1, 0.001f, VibrationShake.MaxAmplitude);
        Assert.Equal(VibrationShake.MaxSeconds, shakes[1].seconds);
        Assert.True(shakes[1].amplitude > a1);

        // Saved before the reset, because the setting has to be on disk when Install runs again.
        // World and DataDir are then restored by hand.
        new DesktopSettings { ReducedMotion = true }.Save(game.DataDir);
        Game.Reset();
        Game.World = game.World;
        Game.DataDir = game.DataDir;
        VibrationShake.Install();
        VibrationShake.ShakeOverride = (a, s) => shakes.Add((a, s));
        XFlurryAgent.OnSetVibrator(20, 5);
        // Still the two shakes from the first half: with reduced motion the third vibration adds
        // none.
        Assert.Equal(2, shakes.Count);
        Assert.Equal(0, VibrationShake.Shakes);
    }

    [Fact]
    public void Vibration_shakes_the_main_camera_picture_and_springs_back()
    {
        using var game = new TestGame();
        var cam = game.World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Bombard.Engine.Rendering.Camera>();
        VibrationShake.Install();
        XFlurryAgent.OnSetVibrator(100, 5);
        // Two frames are well inside the 0.1 second shake, so the offset is not zero yet. The
        // further 0.2 seconds below take it past the end.
        game.Host.Step(2);
        Assert.NotEqual(System.Numerics.Vector3.Zero, camera.ShakeOffset);
        Assert.Equal(System.Numerics.Vector3.Zero, cam.Transform.LocalPosition); // only the picture moves
        game.Host.StepSeconds(0.2f);
        Assert.Equal(System.Numerics.Vector3.Zero, camera.ShakeOffset);
    }

    /// <summary>
    /// A null content means no file is written. A value of the wrong type and broken JSON both give
    /// the defaults, as a missing file does.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("{\"ReducedMotion\":true,\"Fullscreen\":true}", true, true)]
    [InlineData("{\"ReducedMotion\":\"yes\"}", false, false)]
    [InlineData("[1,2", false, false)]
    public void Desktop_settings_read_back_or_fall_back(string? content, bool reduced, bool fullscreen)
    {
        // A fresh folder name per run keeps parallel tests apart and makes the file count at the
        // end reliable.
        var dir = Path.Combine(Path.GetTempPath(), "bombard-ds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (content is not null) File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), content);
            var s = DesktopSettings.Load(dir);
            Assert.Equal((reduced, fullscreen), (s.ReducedMotion, s.Fullscreen));
            // Flipping the value before saving proves that Save replaces what was on disk: row 2
            // starts as true and must read back as false.
            s.ReducedMotion = !s.ReducedMotion;
            s.Save(dir);
            Assert.Equal(!reduced, DesktopSettings.Load(dir).ReducedMotion);
            Assert.Single(Directory.GetFiles(dir)); // no temporary file left behind
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
