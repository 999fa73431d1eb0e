/*
 * Checks how ad settings are put together: JSON gives the base, the command line overrides it, and
 * static fields on SimulatedAdNetwork override what its constructor is given. Most parsing cases
 * pass text straight to AdSettings.Parse; the shipped assets are read in one test only. The static
 * fields outlive a test, so a test that sets them has to clear them again.
 */
using Bombard.Ads;
using Bombard.App;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Platform;

namespace Bombard.Tests.Ads;

public sealed class AdSettingsTests
{
    /// <summary>
    /// Shared by tests that ignore the log; a test that reads entries makes its own, so that other
    /// tests' messages cannot satisfy it.
    /// </summary>
    private static readonly EngineLog Quiet = new() { ToConsole = false };

    [Fact]
    public void The_shipped_settings_hold_the_network_ids_and_the_simulation_defaults()
    {
        var s = AdSettings.Load(new AssetStore(AssetStore.DefaultRoot(), Quiet), Quiet);

        // Only the shape of the ids is checked, seven digits for the app and nine for each slot,
        // so an id can change without breaking the test.
        Assert.Matches("^[0-9]{7}$", s.AppId);
        foreach (var id in new[] { s.RewardSlot, s.FullScreenSlot, s.NativeInterstitialSlot, s.ExpressFeedSlot, s.ExpressBannerSlot }
                     .Concat(s.FullScreenSlots).Concat(s.SplashSlots).Concat(s.ExpressSplashSlots))
            Assert.Matches("^[0-9]{9}$", id);
        Assert.Equal((AdNetworkMode.Fill, 5f, 10f, 3f), (s.Simulation.Mode, s.Simulation.VideoSeconds, s.Simulation.SlowLoadSeconds, s.Simulation.InterstitialSkipAfter));
        Assert.True(s.LoadTimeoutSeconds > s.Simulation.SlowLoadSeconds, "a slow load must still be shown");
    }

    /// <summary>
    /// The rows also cover upper case and surrounding spaces. Each name goes through TryParseMode
    /// alone and then through a whole JSON document, so both routes must agree.
    /// </summary>
    [Theory]
    [InlineData("fill", AdNetworkMode.Fill)]
    [InlineData("nofill", AdNetworkMode.NoFill)]
    [InlineData("ERROR", AdNetworkMode.Error)]
    [InlineData("slow", AdNetworkMode.Slow)]
    [InlineData(" silent ", AdNetworkMode.Silent)]
    [InlineData("random", AdNetworkMode.Random)]
    public void Modes_are_read_by_name(string text, AdNetworkMode mode)
    {
        Assert.True(AdNetworkSettings.TryParseMode(text, out var m));
        Assert.Equal(mode, m);
        var s = AdSettings.Parse("{\"ads\":{\"simulation\":{\"mode\":\"" + text + "\"}}}", Quiet);
        Assert.Equal(mode, s.Simulation.Mode);
    }

    /// <summary>
    /// Covers wrong types, out-of-range numbers, a missing section, cut-off JSON and roots that are
    /// not objects. Parse must return usable settings for each instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("""{"ads":{"simulation":{"mode":"sometimes","videoSeconds":-3,"loadDelayMin":"x"}},"other":1}""")]
    [InlineData("""{"analytics":{}}""")]
    [InlineData("""{"ads": [1, 2""")]
    [InlineData("5")]
    [InlineData("""["ads"]""")]
    [InlineData("""{"ads":{"loadTimeoutSeconds":"NaN","showTimeoutSeconds":0,"rewardSlot":945000001}}""")]
    public void Bad_or_missing_values_keep_their_defaults_and_are_logged(string json)
    {
        var log = new EngineLog { ToConsole = false };
        var s = AdSettings.Parse(json, log);
        var d = new AdSettings();
        Assert.Equal((d.Simulation.Mode, d.Simulation.VideoSeconds, d.Simulation.LoadDelayMin, d.LoadTimeoutSeconds, d.ShowTimeoutSeconds),
            (s.Simulation.Mode, s.Simulation.VideoSeconds, s.Simulation.LoadDelayMin, s.LoadTimeoutSeconds, s.ShowTimeoutSeconds));
        // The row with rewardSlot is checked differently: its id is an unquoted number, and must
        // be read as the text "945000001" rather than rejected.
        if (!json.Contains("rewardSlot", StringComparison.Ordinal)) Assert.NotEmpty(log.Recent());
        else Assert.Equal("945000001", s.RewardSlot);
    }

    /// <summary>
    /// The base mode is Slow, so the row without arguments shows that the file's value survives.
    /// Both "--ads nofill" and "--ads=random" are accepted, and options left out keep 5 seconds and
    /// seed 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ads", "nofill", "--ad-video", "2.5", "--seed", "9" }, AdNetworkMode.NoFill, 2.5f, 9)]
    [InlineData(new[] { "--ads=random" }, AdNetworkMode.Random, 5f, 1)]
    [InlineData(new string[0], AdNetworkMode.Slow, 5f, 1)]
    public void The_command_line_wins_over_the_settings_file(string[] args, AdNetworkMode mode, float video, int seed)
    {
        var options = CommandLine.Parse(args, out string? error);
        Assert.Null(error);
        var s = CSJ_SDKManager.WithCommandLine(new AdNetworkSettings { Mode = AdNetworkMode.Slow }, options!);
        Assert.Equal((mode, video, seed), (s.Mode, s.VideoSeconds, s.RandomSeed));
    }

    /// <summary>
    /// NaN needs its own row because it parses as a float, so a check for numeric text alone would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("NaN")]
    [InlineData("long")]
    public void A_bad_video_length_on_the_command_line_is_refused(string value)
    {
        Assert.Null(CommandLine.Parse(["--ad-video", value], out string? error));
        Assert.Contains("--ad-video", error);
    }

    [Fact]
    public void The_boots_static_choice_wins_over_the_settings_file()
    {
        try
        {
            SimulatedAdNetwork.Mode = AdNetworkMode.NoFill;
            SimulatedAdNetwork.VideoSeconds = 2.5f;
            var n = new SimulatedAdNetwork(new AdNetworkSettings { Mode = AdNetworkMode.Fill, VideoSeconds = 5 }, new VirtualAdScheduler());
            Assert.Equal((AdNetworkMode.NoFill, 2.5f), (n.Settings.Mode, n.Settings.VideoSeconds));
        }
        finally
        {
            // Cleared even when the assertion fails, since a leftover value would override the
            // settings of networks built by later tests.
            SimulatedAdNetwork.Mode = null;
            SimulatedAdNetwork.VideoSeconds = null;
        }
    }
}
