/*
 * Tests the event bus that links game parts by event kind: handlers are added and removed per
 * kind, and SendEvent calls them directly, one after another, before it returns. Each test makes
 * its own bus and lets handlers append to a trace list, so the order of calls can be compared
 * exactly. The cases cover duplicates, nested sends, exceptions and changes made to the handlers
 * during a dispatch.
 */
using Bombard.App;

namespace Bombard.Tests.App;

public sealed class GameEventBusTests
{
    /// <summary>
    /// Writes its id, the event kind and the number of arguments, for example "a:EnemyDie:1" for a
    /// send with one argument.
    /// </summary>
    private sealed class Listener(List<string> trace, string id)
    {
        public void On(GameEventType e, object[] args) => trace.Add($"{id}:{e}:{args.Length}");
    }

    [Fact]
    public void Handlers_run_in_order_added_and_duplicates_are_kept_once()
    {
        var bus = new GameEventManager();
        var trace = new List<string>();
        var a = new Listener(trace, "a");
        var b = new Listener(trace, "b");
        bus.AddHandler(a.On, [GameEventType.EnemyDie]);
        bus.AddHandler(b.On, [GameEventType.EnemyDie]);
        // Delegates compare equal by target and method, so this counts as a repeat: it adds no
        // second call and a keeps its first place.
        bus.AddHandler(a.On, [GameEventType.EnemyDie]); // a new delegate on the same object and method

        bus.SendEvent(GameEventType.EnemyDie, ["PT1001"]);

        Assert.Equal(["a:EnemyDie:1", "b:EnemyDie:1"], trace);
        // Removal also works with a newly made delegate, for the same reason. Callers need not
        // keep the one they added.
        bus.DelHandler(GameEventType.EnemyDie, a.On);
        trace.Clear();
        bus.SendEvent(GameEventType.EnemyDie, ["PT1001"]);
        Assert.Equal(["b:EnemyDie:1"], trace);
    }

    [Fact]
    public void A_nested_send_runs_to_its_end_before_the_next_outer_handler()
    {
        var bus = new GameEventManager();
        var trace = new List<string>();
        bus.AddHandler((e, _) =>
        {
            trace.Add("outer1");
            // The inner send happens in the middle of the outer dispatch. Nothing is queued, so
            // "inner" lands between the two outer entries, and a handler may find state already
            // changed by a nested event.
            bus.SendEvent(GameEventType.GoldUpdate, GameEventManager.NoArgs);
        }, [GameEventType.Fire]);
        bus.AddHandler((e, _) => trace.Add("outer2"), [GameEventType.Fire]);
        bus.AddHandler((e, _) => trace.Add("inner"), [GameEventType.GoldUpdate]);

        bus.SendEvent(GameEventType.Fire, [1]);

        Assert.Equal(["outer1", "inner", "outer2"], trace);
    }

    [Fact]
    public void One_method_for_several_kinds_runs_once_per_send_and_sees_the_same_array()
    {
        var bus = new GameEventManager();
        var seen = new List<(GameEventType, object[])>();
        void Closed(GameEventType e, object[] args) => seen.Add((e, args));
        foreach (var kind in new[] { GameEventType.onInterstialVideoAdClosedEvent, GameEventType.isInterstitialReadyFailedEvent })
            bus.AddHandler(Closed, [kind]);

        bus.SendEvent(GameEventType.onInterstialVideoAdClosedEvent, GameEventManager.NoArgs);
        bus.SendEvent(GameEventType.isInterstitialReadyFailedEvent, GameEventManager.NoArgs);

        Assert.Equal([GameEventType.onInterstialVideoAdClosedEvent, GameEventType.isInterstitialReadyFailedEvent], seen.ConvertAll(s => s.Item1));
        // The bus hands over the sender's array itself, not a copy. NoArgs is shared by many
        // sends, so a handler must leave its arguments unchanged.
        Assert.All(seen, s => Assert.Same(GameEventManager.NoArgs, s.Item2));
        Assert.Empty(GameEventManager.NoArgs);
    }

    [Fact]
    public void Sends_and_removals_without_handlers_do_nothing_and_a_failing_handler_stops_the_dispatch()
    {
        var bus = new GameEventManager();
        // Sending, removing and clearing must all accept a kind that has no handlers.
        bus.SendEvent(GameEventType.onRewardedVideoAdOpenedEvent, GameEventManager.NoArgs);
        bus.DelHandler(GameEventType.Fire, (_, _) => { });
        bus.ClearHandler(GameEventType.ShowTips);

        var trace = new List<string>();
        bus.AddHandler((_, _) => throw new InvalidOperationException("boom"), [GameEventType.Fire]);
        bus.AddHandler((_, _) => trace.Add("after"), [GameEventType.Fire]);
        // The exception reaches the sender and the handlers after the failing one do not run,
        // which the empty trace confirms.
        Assert.Throws<InvalidOperationException>(() => bus.SendEvent(GameEventType.Fire, [1]));
        Assert.Empty(trace);

        bus.ClearAllHandler();
        // End marks the limit of the real kinds, so it is left out of the check.
        Assert.All(Enum.GetValues<GameEventType>().Where(k => k < GameEventType.End), k => Assert.Equal(0, bus.HandlerCount(k)));
    }

    [Fact]
    public void A_component_reenabled_receives_each_event_once()
    {
        var bus = new GameEventManager();
        var trace = new List<string>();
        var c = new Listener(trace, "c");
        // Three additions and two removals leave the handler subscribed once. If a removal failed
        // to match or additions piled up, the trace would hold more than one entry.
        for (int cycle = 0; cycle < 3; cycle++)
        {
            bus.AddHandler(c.On, [GameEventType.ChangePaoSkin]); // enable
            if (cycle < 2) bus.DelHandler(GameEventType.ChangePaoSkin, c.On); // disable
        }
        bus.SendEvent(GameEventType.ChangePaoSkin, GameEventManager.NoArgs);
        Assert.Equal(["c:ChangePaoSkin:0"], trace);
    }

    [Fact]
    public void A_handler_removed_during_its_kinds_dispatch_is_skipped_and_the_rest_still_run()
    {
        var bus = new GameEventManager();
        var trace = new List<string>();
        // Declared before A because A captures b. It gets its value before the first send, so the
        // null-forgiving use inside A holds.
        GameEventHandler? b = null, c = null;
        void A(GameEventType e, object[] _)
        {
            trace.Add("a");
            bus.DelHandler(GameEventType.onRewardedVideoAdRewardedEvent, A); // the form closes itself
            bus.DelHandler(GameEventType.onRewardedVideoAdRewardedEvent, b!); // and another listener goes
        }
        b = (_, _) => trace.Add("b");
        c = (_, _) => trace.Add("c");
        bus.AddHandler(A, [GameEventType.onRewardedVideoAdRewardedEvent]);
        bus.AddHandler(b, [GameEventType.onRewardedVideoAdRewardedEvent]);
        bus.AddHandler(c, [GameEventType.onRewardedVideoAdRewardedEvent]);

        bus.SendEvent(GameEventType.onRewardedVideoAdRewardedEvent, GameEventManager.NoArgs);
        // b was still registered when the dispatch began but must not run after its removal, and c
        // must not be skipped because two entries before it have gone.
        Assert.Equal(["a", "c"], trace);
        Assert.Equal(1, bus.HandlerCount(GameEventType.onRewardedVideoAdRewardedEvent));

        trace.Clear();
        bus.AddHandler(A, [GameEventType.onRewardedVideoAdRewardedEvent]); // re-enabled later: added once, runs last
        bus.SendEvent(GameEventType.onRewardedVideoAdRewardedEvent, GameEventManager.NoArgs);
        // Adding A again puts it behind c, since its old place was lost on removal. Its repeated
        // removal of b finds nothing and does no harm.
        Assert.Equal(["c", "a"], trace);
    }
}
