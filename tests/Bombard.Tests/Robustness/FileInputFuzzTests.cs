/*
 * Feeds mutated copies of valid files to the readers for window state, desktop settings, app and
 * ad settings, and replays. Each test builds a valid seed, lets a Mutator with a fixed number and
 * a token list damage it, and checks the bounds of what the reader returns. An exception from a
 * reader fails the test by itself, so no catch is needed. The constructor installs a fresh static
 * game world and Dispose clears it again, so the tests depend on not sharing that state with
 * others running at the same time.
 */
using System.Numerics;
using System.Text;
using Bombard.Ads;
using Bombard.App;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Tests.Support;

namespace Bombard.Tests.Robustness;

/// <summary>
/// Generated broken settings, window and replay files never make their readers throw, and what they accept
/// stays inside the game's bounds (a window on a screen, a replay of bounded length).
/// </summary>
public sealed class FileInputFuzzTests : IDisposable
{
    /// <summary>
    /// Silent and nearly empty on purpose: thousands of refused inputs would otherwise fill the
    /// log.
    /// </summary>
    private readonly EngineLog _log = new() { ToConsole = false, RecentCapacity = 10, MinLevel = LogLevel.None };
    private readonly TempFolder _dir = new();

    public FileInputFuzzTests()
    {
        Game.Reset();
        Game.World = new World(new WorldOptions { Log = _log });
    }

    public void Dispose()
    {
        Game.Reset();
        _dir.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Fragments that are likely to upset a JSON reader: unbalanced brackets, comments, and numbers
    /// just outside the int range or, like 1e39, too large for a float.
    /// </summary>
    private static readonly string[] JsonTokens =
        ["{", "}", "[", "]", ",", ":", "\"", "null", "true", "-", "2147483648", "-2147483649", "1e39", "1.5", "NaN", "[[[[[[", "\\u0000", "\u00ff", "//", "/*"];

    [Fact]
    public void Window_files_never_throw_and_always_place_the_window_on_a_screen()
    {
        var seed = Encoding.UTF8.GetBytes("{\n  \"X\": 100,\n  \"Y\": 50,\n  \"Width\": 540,\n  \"Height\": 960\n}");
        var mutator = new Mutator(61, JsonTokens);
        // The second screen starts at y -200, so a correct place may have a negative coordinate.
        ScreenRect[] monitors = [new(0, 0, 1920, 1080), new(1920, -200, 1080, 1920)];
        for (int i = 0, n = FuzzBudget.Inputs(10_000); i < n; i++)
        {
            var bytes = mutator.Mutate(seed);
            WindowState? state;
            // Most inputs straight from memory; every hundredth through the file, as the game reads it.
            if (i % 100 == 0)
            {
                File.WriteAllBytes(_dir.File(WindowState.FileName), bytes);
                state = WindowState.Load(_dir.Path, _log);
            }
            else state = WindowState.Parse(bytes, WindowState.FileName, _log);
            var place = WindowState.Place(state, monitors);
            // The sums are made in long, because an int sum of a huge position and width could
            // wrap round and seem to fit. The window must lie wholly inside one screen; straddling
            // two does not count.
            Assert.Contains(monitors, m => place.X >= m.X && place.Y >= m.Y && (long)place.X + place.Width <= m.Right && (long)place.Y + place.Height <= m.Bottom);
        }
    }

    [Fact]
    public void Settings_files_never_throw()
    {
        var desktop = Encoding.UTF8.GetBytes("{\"ReducedMotion\":true,\"Fullscreen\":false}");
        // The ad and app settings share one text, so the shipped file is the seed for both parsers
        // below.
        var ads = File.ReadAllBytes(Directory.EnumerateFiles(Path.Combine(AssetStore.DefaultRoot(), "Config"), "settings.*").First());
        var mutator = new Mutator(67, JsonTokens);
        for (int i = 0, n = FuzzBudget.Inputs(10_000); i < n; i++)
        {
            var bytes = mutator.Mutate(desktop);
            if (i % 100 == 0)
            {
                File.WriteAllBytes(_dir.File(DesktopSettings.FileName), bytes);
                _ = DesktopSettings.Load(_dir.Path);
            }
            else _ = DesktopSettings.Parse(bytes);
            // Decoding replaces broken UTF-8 with U+FFFD, so these two parsers meet odd characters
            // rather than bad bytes.
            string text = Encoding.UTF8.GetString(mutator.Mutate(ads));
            var app = AppSettings.Load(text, _log);
            Assert.True(app.MaxFileBytes <= app.MaxTotalBytes);
            var s = AdSettings.Parse(text, _log);
            // Zero, negative, infinite and NaN timeouts must not get through, whatever the text
            // says.
            Assert.True(float.IsFinite(s.LoadTimeoutSeconds) && s.LoadTimeoutSeconds > 0 && float.IsFinite(s.ShowTimeoutSeconds) && s.ShowTimeoutSeconds > 0);
        }
    }

    [Fact]
    public void Replays_never_throw_and_what_is_accepted_is_bounded()
    {
        var bot = new Replay { Seed = 3, Stage = "PT1001", StartFrame = 20, EndFrame = 400, Hash = 0xabcdef };
        bot.Taps.Add(new ReplayTap(30, 0.5f, new Vector2(300, 700)));
        bot.Taps.Add(new ReplayTap(200, 3f, new Vector2(310, 650)));
        var game = new Replay { Source = Replay.GameSource, Seed = 4, Stage = "BL1002", StageSeed = 9, EndFrame = 40, Hash = 7, FirstFrameSteps = 1, Screen = new Vector2(720, 1280) };
        // Frames 0 to 40 make 41 times, which matches the EndFrame + 1 rule checked below.
        for (int f = 0; f <= 40; f++) game.FrameTimes.Add(1 / 60f);
        game.TimeScales.Add((5, 0.5f));
        game.Taps.Add(new ReplayTap(10, 0.2f, new Vector2(100, 200)) { Balls = 3, CameraPosition = Vector3.One, CameraRotation = Quaternion.Identity });
        string[] seeds = [bot.ToJson(), game.ToJson()];
        // The extra tokens aim at the replay's own rules: a start frame of 0, a huge end frame, no
        // frame times, and a tap with most of its fields missing.
        var mutator = new Mutator(71, [.. JsonTokens, "\"startFrame\":0", "\"endFrame\":2147483647", "\"frameTimes\":[]", "\"taps\":[{\"frame\":1}]"]);
        int accepted = 0, n = FuzzBudget.Inputs(10_000);
        for (int i = 0; i < n; i++)
        {
            // Even rounds mutate the bot replay and odd rounds the game recording, so both kinds
            // are covered.
            string text = Encoding.UTF8.GetString(mutator.Mutate(Encoding.UTF8.GetBytes(seeds[i % 2])));
            if (Replay.Parse(text, out var error) is not { } r)
            {
                Assert.False(string.IsNullOrEmpty(error));
                continue;
            }
            accepted++;
            Assert.InRange(r.EndFrame - r.StartFrame, 0, Replay.MaxFrames);
            // The lowest start frame depends on the kind: a game recording may begin at 0, a bot
            // replay not before BootFrames.
            Assert.InRange(r.StartFrame, r.IsGameRecording ? 0 : Replay.BootFrames, Replay.MaxFrames);
            // A tap on the start frame itself is out of range, while one on the end frame is
            // allowed.
            Assert.All(r.Taps, t => Assert.True(t.Frame > r.StartFrame && t.Frame <= r.EndFrame && float.IsFinite(t.Time)));
            if (r.IsGameRecording) Assert.Equal(r.EndFrame + 1, r.FrameTimes.Count);
        }
        // At least one input must be accepted and one refused; otherwise one of the two branches
        // above was never tested.
        Assert.InRange(accepted, 1, n - 1);
    }
}
