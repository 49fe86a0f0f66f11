using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Baize.Engine.Tests.Physics;

public class DeterminismTests
{
    public const string ChildMode = "physics-break-hash";

    [Fact]
    public void TheSameBreakEndsBitIdenticalTwiceAndInAnotherProcess()
    {
        ulong first = TestTable.BreakHash(out int steps);
        ulong second = TestTable.BreakHash(out int steps2);
        Assert.Equal(first, second);
        Assert.Equal(steps, steps2);
        Assert.True(steps > 100 && steps < 5000, $"the break took {steps} steps to come to rest");

        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(DeterminismTests).Assembly.Location);
        psi.ArgumentList.Add(ChildMode);
        using var child = Process.Start(psi)!;
        string output = child.StandardOutput.ReadToEnd();
        string errors = child.StandardError.ReadToEnd();
        Assert.True(child.WaitForExit(120_000), "the child process did not finish");
        Assert.True(child.ExitCode == 0, $"the child process failed ({child.ExitCode}): {errors}");
        Assert.Equal($"{first:x16} {steps}", output.Trim());
    }

    [Fact]
    public void WorldsSideBySideDoNotInterfere()
    {
        // A prediction world stepped in between the real world's steps must not change either.
        using var real = new TestTable();
        using var prediction = new TestTable();
        var a = real.Rack();
        var b = prediction.Rack();
        foreach (var balls in new[] { a, b }) balls[0].AddImpulseAtPosition(new Vector3(40, 0, 1), balls[0].Position + new Vector3(0, 0.2f, 0));
        for (int i = 0; i < 300; i++)
        {
            real.Step();
            prediction.Step();
            if (i % 7 == 0) prediction.World.SphereCast(b[0].Position, 0.5f, Vector3.UnitX, out _, 30f);
        }
        Assert.Equal(TestTable.Hash(a), TestTable.Hash(b));
    }

    [Fact]
    public void AReusedPredictionWorldReproducesTheShot()
    {
        using var real = new TestTable();
        using var prediction = new TestTable();
        var a = real.Rack();
        var b = prediction.Rack();
        // The prediction world first plays some other shot, as the aim aids do while the player aims.
        b[0].AddImpulseAtPosition(new Vector3(30, 0, -8), b[0].Position);
        prediction.Run(3f);

        // Seeded with the table as it stands, then struck the same way: the same shot, bit for bit.
        for (int i = 0; i < a.Count; i++)
        {
            b[i].Transform.SetPositionAndRotation(a[i].Position, a[i].Rotation);
            b[i].Velocity = a[i].Velocity;
            b[i].AngularVelocity = a[i].AngularVelocity;
        }
        foreach (var balls in new[] { a, b }) balls[0].AddImpulseAtPosition(new Vector3(50, 0, 2), balls[0].Position + new Vector3(0.1f, -0.2f, 0));
        for (int i = 0; i < 150; i++)
        {
            real.Step();
            prediction.Step();
        }
        Assert.Equal(TestTable.Hash(a), TestTable.Hash(b));
    }
}

/// <summary>
/// When this assembly runs as "dotnet Baize.Engine.Tests.dll physics-break-hash", it plays the break,
/// prints its hash and step count, and exits before the assembly's own entry point runs. The test
/// runner never passes that argument, so loading the assembly for tests does nothing here.
/// </summary>
internal static class BreakHashChild
{
#pragma warning disable CA2255 // a module initializer is the one hook that runs before another part's entry point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunIfAsked()
    {
        var args = Environment.GetCommandLineArgs();
        if (args.Length < 2 || args[1] != DeterminismTests.ChildMode) return;
        ulong hash = TestTable.BreakHash(out int steps);
        Console.Out.WriteLine($"{hash:x16} {steps}");
        Console.Out.Flush();
        Environment.Exit(0);
    }
}
