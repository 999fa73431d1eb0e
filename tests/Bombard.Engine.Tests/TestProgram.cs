using Bombard.Engine.Tests.Physics;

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
        Console.Error.WriteLine("usage: " + DeterminismProbe.Argument);
        return 2;
    }
}
