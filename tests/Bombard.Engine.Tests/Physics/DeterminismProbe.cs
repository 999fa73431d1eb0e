using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bombard.Engine.Physics;

namespace Bombard.Engine.Tests.Physics;

/// <summary>
/// A fixed little battle (a wall, three shots) whose final world hash, and the order in which its contacts were
/// reported, must not depend on the run or the process (handlers that shatter or push things act in that order).
/// The test assembly doubles as the child program: its entry point prints the hash.
/// </summary>
internal static class DeterminismProbe
{
    public const string Argument = "--physics-hash";

    public static ulong Run()
    {
        var s = new PhysicsScene(seed: 42);
        var reported = new List<string>();
        s.Ground();
        for (int row = 0; row < 8; row++)
            for (int col = 0; col < 6; col++)
            {
                string name = $"b{row}_{col}";
                s.Box(name, new Vector3(-3 + col + (row % 2) * 0.5f, 0.5f + row, 15)).AddComponent<Recorder>().OnContact =
                    c => reported.Add($"{s.World.Clock.FrameCount}:{name}>{c.OtherObject?.Name}");
            }
        s.Step(30);
        for (int shot = 0; shot < 3; shot++)
        {
            var ball = s.Ball($"shot{shot}", new Vector3(-1 + shot, 1 + shot * 2, 0), radius: 0.4f);
            ball.GetComponent<RigidBody>()!.AddVelocityChange(new Vector3(0.3f * shot, 0.5f, 40f));
            ball.GetComponent<RigidBody>()!.UseGravity = false;
            s.Step(40);
        }
        s.Step(120);
        ulong h = s.Physics.ComputeWorldHash();
        foreach (string e in reported)
            foreach (char ch in e)
                h = (h ^ ch) * 1099511628211UL;
        return h;
    }

    public static ulong RunInChildProcess()
    {
        string assembly = typeof(DeterminismProbe).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(assembly);
        psi.ArgumentList.Add(Argument);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "child timed out");
        Assert.True(p.ExitCode == 0, $"child failed ({p.ExitCode}): {errors}");
        return ulong.Parse(output.Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
    }
}
