/*
 * Checks that state reached through static members belongs to one game: two games on two threads
 * must not see each other's values, and a reset must give fresh ones.
 */
using Bombard.App;
using Bombard.Gameplay;
using Bombard.Lang;
using Bombard.Tests.Support;

namespace Bombard.Tests.App;

public sealed class GameContextTests
{
    [Fact]
    public void Two_games_on_two_threads_keep_their_own_entry_flags_and_language()
    {
        // Makes the two runs overlap. Without it one game could finish before the other starts,
        // and shared state would go unnoticed.
        using var ready = new Barrier(2);
        (GameEntry Entry, bool CanFire, string Language, GameContext Context) Run(bool canFire, string language)
        {
            using var game = GameTestHost.Boot(3);
            game.Step(2);
            GunControl.CanFire = canFire;
            Strings.Switch(language);
            ready.SignalAndWait(); // both games are up and set before either reads
            game.Step(2);
            var seen = (GameEntry.gameEntry, GunControl.CanFire, Strings.Current, Game.Context);
            ready.SignalAndWait(); // neither game is dropped before both have read
            return seen;
        }

        var seen = new (GameEntry Entry, bool CanFire, string Language, GameContext Context)[2];
        var errors = new Exception?[2];
        var threads = new[] { (true, Language.English), (false, Language.Chinese) }.Select((a, i) => new Thread(() =>
        {
            // An exception is kept for the main thread to assert on, since an unhandled one would
            // end the process. Leaving the barrier keeps the other thread from waiting forever.
            try { seen[i] = Run(a.Item1, a.Item2); }
            catch (Exception ex) { errors[i] = ex; ready.RemoveParticipant(); }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.All(errors, Assert.Null);
        Assert.Equal((true, Language.English), (seen[0].CanFire, seen[0].Language));
        Assert.Equal((false, Language.Chinese), (seen[1].CanFire, seen[1].Language));
        Assert.NotSame(seen[0].Entry, seen[1].Entry);
        Assert.NotSame(seen[0].Context, seen[1].Context);
    }

    [Fact]
    public void Dropping_the_game_starts_the_next_one_clean_in_the_same_data_folder()
    {
        using var game = GameTestHost.Boot(3);
        game.Step(2);
        var context = Game.Context;
        Assert.Same(context, Game.Of(game.World));
        // Both flags are moved off their starting values, so that the checks after the reset can
        // tell fresh state from leftovers.
        GunControl.isFireSpecical = true;
        Debuger.EnableLog = false;

        Game.Reset();

        Assert.NotSame(context, Game.Context);
        Assert.False(Game.IsBooted);
        Assert.Null(GameEntry.gameEntry);
        Assert.False(GunControl.isFireSpecical);
        Assert.True(Debuger.EnableLog);
        // The data folder is the one setting here that outlives the reset.
        Assert.Equal(game.DataDir, Game.DataDir);
    }
}
