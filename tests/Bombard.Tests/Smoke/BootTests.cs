/*
 * Boots the game headless through GameTestHost and checks its services, its repeatable randomness,
 * its log files and its scripted input. A booted host installs the static Game.World, and
 * disposing it takes that world away, so a test has to finish with one host before it boots
 * another. ClickProbe is a component that records pointer presses from inside the update loop,
 * where game code would see them.
 */
using Bombard.App;
using Bombard.Engine.Assets;
using Bombard.Engine.Tweens;
using Bombard.Tests.Support;

namespace Bombard.Tests.Smoke;

public sealed class BootTests
{
    [Fact]
    public void A_headless_boot_sets_up_the_game_and_its_services()
    {
        using var game = GameTestHost.Boot(seed: 11, o => o.Ads = "nofill");
        Assert.Same(game.World, Game.World);
        Assert.Equal(game.DataDir, Game.DataDir);
        Assert.Equal("nofill", GameBoot.Options.Ads);
        Assert.False(game.World.HasGraphics);
        Assert.NotNull(game.World.GetService<TemplateStore>());
        Assert.NotNull(game.World.GetSystem<TweenSystem>());
        // Runs a second of game time, so that exceptions thrown in updates are counted before the
        // check.
        game.StepSeconds(1);
        Assert.Equal(0, game.World.ExceptionCount);
        Assert.True(File.Exists(Path.Combine(game.DataDir, "logs", "bombard.log")));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_a_second_boot_keeps_the_first_log()
    {
        List<int> Draws(GameTestHost g) => [.. Enumerable.Range(0, 20).Select(_ => g.World.Random.Range(0, 1000))];
        var dir = Directory.CreateTempSubdirectory("bombard-boot-").FullName;
        try
        {
            List<int> first, second;
            // The braceless using disposes the first host at the end of the line, before the
            // second boot opens the same folder.
            using (var a = GameTestHost.Boot(seed: 42, dataDir: dir)) first = Draws(a);
            using (var b = GameTestHost.Boot(seed: 42, dataDir: dir)) second = Draws(b);
            Assert.Equal(first, second);
            // The second boot keeps the earlier log under this name instead of overwriting it.
            Assert.True(File.Exists(Path.Combine(dir, "logs", "bombard.prev.log")));
            // Both hosts are gone here, so the static world must be refused and not handed out
            // stale.
            Assert.Throws<InvalidOperationException>(() => Game.World);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Clicks_reach_the_game_through_the_scripted_input()
    {
        using var game = GameTestHost.Boot();
        // The first frame opens the main form, which loads the scene of the scene skin (a scene change).
        game.Step();
        var seen = new List<System.Numerics.Vector2>();
        // Created after that first step, as a scene change could otherwise remove the probe.
        var probe = game.World.CreateObject("probe").AddComponent<ClickProbe>();
        probe.Seen = seen;
        game.ClickScreen(new(360, 900));
        // Comparing the whole list checks the position and also that one click gives one press.
        Assert.Equal([new System.Numerics.Vector2(360, 900)], seen);
    }

    private sealed class ClickProbe : Engine.Scene.Component
    {
        public List<System.Numerics.Vector2> Seen = [];

        protected override void OnUpdate()
        {
            // PointerPressed is read once per update, so a press that lasted over two updates
            // would be recorded twice.
            if (World.Input.PointerPressed) Seen.Add(World.Input.PointerPosition);
        }
    }
}
