using System.Numerics;
using Baize.Engine.Physics;
using Baize.Engine.Scene;

namespace Baize.Engine.Tests.Physics;

/// <summary>
/// A plain 30 × 15 table: a bed whose top is at y = -0.5 (balls of radius 0.5 rest with their centres at
/// height 0) and four cushions 3 units thick whose inner faces are at x = ±15 and z = ±7.5. Each test
/// gets its own layers, so nothing static is shared.
/// </summary>
internal sealed class TestTable : IDisposable
{
    public const float Radius = 0.5f;
    public static readonly PhysicsMaterial BallMaterial = new(0.005f, 0.95f);
    public static readonly PhysicsMaterial CushionMaterial = new(0.2f, 0.75f, PhysicsCombine.Maximum, PhysicsCombine.Minimum);

    public SceneGraph Scene { get; }
    public PhysicsWorld World { get; }
    public PhysicsLayers Layers { get; } = new();
    public List<GameObject> Cushions { get; } = new();

    /// <summary>A cushion like the game's: its bounce falls with speed, and its friction up and down the face is low.</summary>
    public static PhysicsMaterial RubberCushion() =>
        new(0.35f, 0.9f, PhysicsCombine.Maximum, PhysicsCombine.Minimum) { BounceFalloff = 0.0045f, MinimumBounce = 0.6f, VerticalFriction = 0.1f };

    private readonly PhysicsMaterial _cushion;

    public TestTable(ContactModel? model = null, SceneGraph? scene = null, PhysicsMaterial? cushion = null)
    {
        _cushion = cushion ?? CushionMaterial;
        Scene = scene ?? new SceneGraph("Table");
        World = Scene.GetOrAddService(_ => new PhysicsWorld(Layers, model));
        var bed = Scene.CreateObject("Bed");
        bed.Tag = "TableBottom";
        bed.Transform.Position = new Vector3(0, -1f, 0);
        var bc = bed.AddComponent<BoxCollider>();
        bc.Size = new Vector3(40, 1, 25);
        bc.RollingSurface = true;
        Cushion("Left", new Vector3(-16.5f, 0, 0), new Vector3(3, 2, 21));
        Cushion("Right", new Vector3(16.5f, 0, 0), new Vector3(3, 2, 21));
        Cushion("Top", new Vector3(0, 0, 9f), new Vector3(36, 2, 3));
        Cushion("Bottom", new Vector3(0, 0, -9f), new Vector3(36, 2, 3));
    }

    private void Cushion(string name, Vector3 pos, Vector3 size)
    {
        var go = Scene.CreateObject(name);
        go.Tag = "Edge";
        go.Transform.Position = pos;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.Material = _cushion;
        Cushions.Add(go);
    }

    public Rigidbody Ball(string name, float x, float z, Vector3 velocity = default, Vector3 angular = default)
    {
        var go = Scene.CreateObject(name);
        go.Tag = "Ball";
        go.Transform.Position = new Vector3(x, 0, z);
        var sc = go.AddComponent<SphereCollider>();
        sc.Radius = Radius;
        sc.Material = BallMaterial;
        var rb = go.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        rb.Velocity = velocity;
        rb.AngularVelocity = angular;
        return rb;
    }

    /// <summary>The angular velocity of a ball rolling without slip at velocity v.</summary>
    public static Vector3 Rolling(Vector3 v) => new(v.Z / Radius, 0, -v.X / Radius);

    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) World.Step(0.02f);
    }

    public void Run(float seconds) => Step((int)MathF.Round(seconds / 0.02f));

    /// <summary>Steps until the condition holds (checked after each step); false when maxSeconds pass first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds / 0.02f; i++)
        {
            World.Step(0.02f);
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>15 object balls racked in a triangle at x = 8 and the cue ball at x = -8.</summary>
    public List<Rigidbody> Rack()
    {
        var balls = new List<Rigidbody> { Ball("Ball_0", -8, 0) };
        float dx = MathF.Sqrt(3f) * Radius + 0.001f;
        int n = 1;
        for (int row = 0; row < 5; row++)
            for (int k = 0; k <= row; k++)
                balls.Add(Ball("Ball_" + n++, 8 + row * dx, (k - row / 2f) * (2 * Radius + 0.002f)));
        return balls;
    }

    /// <summary>The break: the rack, the cue ball struck at full power (impulse 50) slightly off centre, run to rest.</summary>
    public static ulong BreakHash(out int steps)
    {
        using var table = new TestTable();
        var balls = table.Rack();
        var cue = balls[0];
        cue.AddImpulseAtPosition(new Vector3(50, 0, 0.6f), cue.Position + new Vector3(0, 0.1f, 0.05f));
        steps = 0;
        while (steps < 5000 && (steps < 5 || !balls.TrueForAll(b => b.IsSleeping)))
        {
            table.World.Step(0.02f);
            steps++;
        }
        return Hash(balls);
    }

    /// <summary>FNV-1a over the bits of every ball's position, rotation and velocities.</summary>
    public static ulong Hash(IEnumerable<Rigidbody> balls)
    {
        ulong h = 14695981039346656037UL;
        void Add(float f) { h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL; }
        foreach (var b in balls)
        {
            var p = b.Position; var q = b.Rotation; var v = b.Velocity; var w = b.AngularVelocity;
            Add(p.X); Add(p.Y); Add(p.Z); Add(q.X); Add(q.Y); Add(q.Z); Add(q.W);
            Add(v.X); Add(v.Y); Add(v.Z); Add(w.X); Add(w.Y); Add(w.Z);
        }
        return h;
    }

    public void Dispose()
    {
        Scene.Dispose();
        World.Dispose();
    }
}
