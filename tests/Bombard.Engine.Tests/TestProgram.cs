/*
 * Picks a child-process mode from the first argument: the determinism probe prints its result and
 * returns 0, the others return what their ChildMain gives. Unknown or incomplete arguments print a
 * usage line to standard error and return 2.
 */
using Bombard.Engine.Tests.Physics;
using Bombard.Engine.Tests.Rendering;

namespace Bombard.Engine.Tests;

/// <summary>Entry point for helper child processes started by tests (the test runner never calls it).</summary>
public static class TestProgram
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == DeterminismProbe.Argument)
        {
            Console.WriteLine(DeterminismProbe.Run().ToString("X16", System.Globalization.CultureInfo.InvariantCulture));
            return 0;
        }
        if (args.Length > 1 && args[0] == WindowFixture.Argument) return WindowFixture.ChildMain(args[1], args.Contains(WindowFixture.PerObject));
        if (args.Length > 1 && args[0] == ModelViewTests.Argument) return ModelViewTests.ChildMain(args[1]);
        Console.Error.WriteLine($"usage: {DeterminismProbe.Argument} | {WindowFixture.Argument} FILE.png");
        return 2;
    }
}
