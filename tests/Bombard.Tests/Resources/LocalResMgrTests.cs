/*
 * Pins down how LocalResMgr answers overlapping, cached and missing requests. Setup builds a game
 * over stub model files and replaces the template loader, and StepUntilIdle drives workers and
 * frames until no request is current. The tests then compare the recorded callbacks with the
 * ObjectResources cache.
 */
using Bombard.Engine.Scene;
using Bombard.Resources;
using Bombard.Tests.App;

namespace Bombard.Tests.Resources;

public sealed class LocalResMgrTests
{
    private static (TestGame game, LocalResMgr loader, List<(string name, object? obj)> calls) Setup(params string[] models)
    {
        var game = new TestGame(root =>
        {
            Directory.CreateDirectory(Path.Combine(root, "Models"));
            // The content does not matter: the loader set below only asks whether the path exists.
            foreach (var m in models) File.WriteAllText(Path.Combine(root, "Models", m + ".json"), "{}");
        });
        // The loader is static and captures this game, so each test must call Setup before it
        // requests anything.
        Templates.Loader = path => game.World.Assets.Exists(path) ? new SceneObject(AssetUtility.GetFileName(path)) : null;
        var loader = game.World.CreateObject("loader").AddComponent<LocalResMgr>();
        return (game, loader, []);
    }

    private static void StepUntilIdle(TestGame game, LocalResMgr loader)
    {
        // Gives up silently after 200 rounds, leaving the caller's assertions to report a request
        // that never ended.
        for (int i = 0; i < 200 && loader.m_curRequest is not null; i++)
        {
            game.World.Assets.WaitForWorkers(TimeSpan.FromSeconds(2));
            game.Host.Step();
        }
    }

    [Fact]
    public void Only_the_latest_of_two_requests_in_one_frame_completes()
    {
        var (game, loader, calls) = Setup("PT1001", "PT1002");
        using var _ = game;
        loader.GetLocalResource("PT1001", (n, o) => calls.Add((n, o)));
        loader.GetLocalResource("PT1002", (n, o) => calls.Add((n, o)));
        Assert.Empty(calls); // never inside the request
        StepUntilIdle(game, loader);
        // Extra frames give the replaced request time to call back late, which Single would then
        // catch.
        game.Host.Step(3);

        var call = Assert.Single(calls);
        Assert.Equal("PT1002", call.name);
        Assert.Equal("PT1002", Assert.IsType<SceneObject>(call.obj).Name);
        Assert.Equal(["PT1002"], loader.ObjectResources.Keys);
    }

    [Fact]
    public void A_cached_name_calls_back_before_the_request_returns_and_drops_a_pending_load()
    {
        var (game, loader, calls) = Setup("PT1001", "PT1002");
        using var _ = game;
        loader.GetLocalResource("PT1001", null);
        StepUntilIdle(game, loader);
        var cached = loader.ObjectResources["PT1001"];

        // The prefix would show a callback from the dropped request apart from the cached one.
        loader.GetLocalResource("PT1002", (n, o) => calls.Add(("late " + n, o)));
        loader.GetLocalResource("PT1001", (n, o) => calls.Add((n, o)));
        // No frame was stepped since the request, so the callback must have run inside it.
        Assert.Equal([("PT1001", cached)], calls);

        game.Host.Step(10);
        game.World.Assets.WaitForWorkers(TimeSpan.FromSeconds(2));
        game.Host.Step(3);
        Assert.Single(calls);
        Assert.Same(cached, loader.ObjectResources["PT1001"]);
        Assert.False(loader.ObjectResources.ContainsKey("PT1002"));
    }

    [Fact]
    public void A_missing_model_is_cached_as_nothing_and_handed_to_the_callback()
    {
        var (game, loader, calls) = Setup();
        using var _ = game;
        loader.GetLocalResource("nope", (n, o) => calls.Add((n, o)));
        StepUntilIdle(game, loader);
        Assert.Equal([("nope", (object?)null)], calls);
        loader.GetLocalResource("nope", (n, o) => calls.Add((n, o)));
        // Checked without stepping: the second answer comes at once, so the null itself was
        // cached.
        Assert.Equal(2, calls.Count);
    }
}
