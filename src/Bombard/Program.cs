using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard;

public static class Program
{
    public static int Main(string[] args)
    {
        using var log = new EngineLog();
        var world = new World(new WorldOptions { Log = log });
        var host = new HeadlessHost(world);
        host.Step(args.Length > 0 && int.TryParse(args[0], out int n) ? n : 1);
        return 0;
    }
}
