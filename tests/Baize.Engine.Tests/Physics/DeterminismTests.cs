using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Baize.Engine.Physics;
using Baize.Engine.Scene;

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

    public enum BlockHistory { None, BallMadeAgain, BallColliderOffAndOn }

    /// <summary>
    /// A ball glancing off a fixed block placed after it plays the same, bit for bit, whatever was done
    /// to the ball before the shot: made again (so that its shape is newer than the block's), or its
    /// collider switched off and on (as when it drops into a pocket and the undo brings it back).
    /// </summary>
    [Theory]
    [InlineData(BlockHistory.BallMadeAgain)]
    [InlineData(BlockHistory.BallColliderOffAndOn)]
    public void A_shot_off_a_fixed_block_plays_the_same_whatever_was_done_to_the_balls_before(BlockHistory history)
    {
        Assert.Equal(BlockShot(BlockHistory.None), BlockShot(history));
    }

    private static ulong BlockShot(BlockHistory history)
    {
        using var table = new TestTable();
        var cue = table.Ball("Cue", -8f, -1f);
        var other = table.Ball("Other", -8f, 4f);
        var block = table.Scene.CreateObject("Block");
        block.Transform.Position = new Vector3(2f, 0f, 1.3f);
        block.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        block.AddComponent<ConvexHullCollider>().Points = new[]
        {
            new Vector3(-1.2f, -1f, -0.8f), new Vector3(1.2f, -1f, -0.8f), new Vector3(0f, -1f, 1.3f),
            new Vector3(-1.2f, 1f, -0.8f), new Vector3(1.2f, 1f, -0.8f), new Vector3(0f, 1f, 1.3f),
        };
        table.Step();
        if (history == BlockHistory.BallMadeAgain)
        {
            // Made again, newer than the block, in the place of the scene the old one had.
            int place = cue.Transform.SiblingIndex;
            GameObject.Destroy(cue.GameObject);
            table.Scene.FlushDestroyed();
            cue = table.Ball("Cue", -8f, -1f);
            cue.Transform.SetSiblingIndex(place);
        }
        if (history == BlockHistory.BallColliderOffAndOn)
        {
            var c = cue.GameObject.GetComponent<SphereCollider>()!;
            c.Enabled = false;
            table.Step();
            c.Enabled = true;
            table.Step();
        }
        table.World.PutShapesInSceneOrder();
        other.AddForce(new Vector3(6f, 0f, -0.4f) * other.Mass, ForceMode.Impulse);
        cue.AddImpulseAtPosition(new Vector3(14f, 0f, 3f) * cue.Mass, cue.Position + new Vector3(0f, 0.15f, 0f));
        table.Run(4f);
        return TestTable.Hash(new[] { cue, other });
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
