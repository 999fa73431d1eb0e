using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard.SaveKiller;

/// <summary>
/// Saves the full record in a tight loop until it is killed; the kill test starts it again and again.
/// Prints "loaded &lt;result&gt;" once the existing file is read and "ready" when the loop begins.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: Bombard.SaveKiller <data folder>");
            return 2;
        }
        using var log = new EngineLog { ToConsole = false };
        Game.World = new World(new WorldOptions { Log = log, Seed = Environment.ProcessId });
        Game.DataDir = args[0];
        GameConfig.Instance.StartLoad();
        var controller = new GameDataController();
        _ = controller.SavedData;
        Console.WriteLine($"loaded {controller.LoadResult}");
        var data = GameData.Instance;
        data.DataController = controller;
        data.InitData();
        // The first-run record must be on disk before the test may kill us: a kill before any save has
        // nothing to lose, and would only show up as a missing file.
        controller.Flush();
        Console.WriteLine("ready");
        Console.Out.Flush();
        for (long i = 0; ; i++)
        {
            data.playtimes += 1.5f;
            data.checkpoints++;
            data.Money = data.money + 3;
            if (i % 8 == 0) data.ModifyRankInfo();
            data.SaveData();
        }
    }
}
