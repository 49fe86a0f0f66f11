/*
 * Exercises the components that feed the renderer: meshes, lines, trails, particles, shadows and
 * camera rigs. Registration tests read the scene's RenderRegistry, whose lists follow the enabled
 * and active state of the components. Time-based tests advance the scene through a HeadlessHost,
 * or through Tick when they choose the frame length, and then look at counts or positions. Objects
 * must be set up before the steps that are meant to see them.
 */
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;

namespace Baize.Engine.Tests.Rendering;

public class RenderComponentTests
{
    [Fact]
    public void RenderersRegisterWhileEnabledAndActive()
    {
        var s = new SceneGraph();
        var go = s.CreateObject("Ball");
        var mr = go.AddComponent(new MeshRenderer(MeshFactory.Box(Vector3.One), new Material("m")));
        var line = go.AddComponent(new LineRenderer());
        var reg = RenderRegistry.For(s);
        Assert.Contains(mr, reg.MeshRenderers);
        Assert.Contains(line, reg.EffectRenderers);
        // The renderer is switched off by itself and the object as a whole, so reactivating the
        // object below must bring back the line but not the mesh.
        mr.Enabled = false;
        go.SetActive(false);
        Assert.DoesNotContain(mr, reg.MeshRenderers);
        Assert.DoesNotContain(line, reg.EffectRenderers);
        go.SetActive(true);
        Assert.DoesNotContain(mr, reg.MeshRenderers);
        Assert.Contains(line, reg.EffectRenderers);
        GameObject.Destroy(go);
        // Destroy only takes full effect once the queue is flushed, so the registry is checked
        // after this call.
        s.FlushDestroyed();
        Assert.Empty(reg.EffectRenderers);
    }

    [Fact]
    public void DisablingEveryRendererInAHierarchyHidesItsShadowToo()
    {
        var s = new SceneGraph();
        var root = s.CreateObject("Obstacle");
        root.AddComponent(new BlobShadow());
        s.CreateObject("Glass", root.Transform).AddComponent(new MeshRenderer(MeshFactory.Box(Vector3.One), new Material("glass")));
        var reg = RenderRegistry.For(s);
        Assert.Single(reg.Shadows);
        // The mesh is on the child and the shadow on the root, so the search has to cover the
        // whole hierarchy.
        foreach (var r in root.GetComponentsInChildren<Renderer>()) r.Enabled = false;
        Assert.Empty(reg.Shadows);
        Assert.Empty(reg.MeshRenderers);
    }

    [Fact]
    public void MaterialInstancesAreNamedAndTintedWithoutTouchingTheShared()
    {
        var shared = new Material("line", new Color(1, 1, 1, 0.5f)) { TextureScale = new Vector2(2, 1) };
        var s = new SceneGraph();
        var a = s.CreateObject("A").AddComponent(new LineRenderer { SharedMaterial = shared });
        var b = s.CreateObject("B").AddComponent(new LineRenderer { SharedMaterial = shared });
        // Reading Material gives this renderer its own copy, and later reads return that same
        // copy, so the tint and the scale below end up together. The other renderer never reads it
        // and goes on drawing with the shared one.
        a.Material!.SetColor(Material.TintColorProperty, new Color(0, 1, 0));
        a.Material.TextureScale = new Vector2(7.5f, 1);
        Assert.Equal("line (Instance)", a.Material.Name);
        // Base colour times tint, channel by channel: white at alpha 0.5 times opaque green gives
        // green at alpha 0.5.
        Assert.Equal(new Color(0, 1, 0, 0.5f), a.DrawMaterial!.FinalColor);
        Assert.Same(shared, b.DrawMaterial);
        Assert.Equal(Color.White, shared.TintColor);
        Assert.Equal(new Vector2(2, 1), shared.TextureScale);
    }

    [Fact]
    public void LineLengthFollowsItsSpace()
    {
        var s = new SceneGraph();
        var go = s.CreateObject("Line");
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var l = go.AddComponent(new LineRenderer());
        l.SetPositions(new[] { Vector3.Zero, new Vector3(3, 0, 0), new Vector3(3, 0, 4) });
        // The segments are 3 and 4 long. World-space points ignore the object's scale of 2; local
        // ones are scaled by it, giving 14 below.
        Assert.Equal(7f, l.Length, 4);
        l.UseWorldSpace = false;
        Assert.Equal(14f, l.Length, 4);
        l.PositionCount = 1;
        // A single point has no segment, so the length is zero, and index 1 is now out of range.
        Assert.Equal(0f, l.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => l.SetPosition(1, Vector3.One));
    }

    [Fact]
    public void TrailKeepsPointsForItsTimeOnly()
    {
        var s = new SceneGraph();
        var host = new HeadlessHost(s);
        var go = s.CreateObject("Ball");
        var trail = go.AddComponent(new TrailRenderer { Time = 0.5f, MinVertexDistance = 0.1f });
        // Each step moves 0.2 units, more than MinVertexDistance, so each can leave a point.
        for (int i = 0; i < 30; i++) { go.Transform.Position = new Vector3(i * 0.2f, 0, 0); host.Step(); }
        // 0.5 s at 60 frames a second: about 30 points, never older than 0.5 s.
        Assert.InRange(trail.PointCount, 29, 31);
        // Sixty steps are one second, twice the trail's Time, so the old points have all expired.
        for (int i = 0; i < 60; i++) host.Step(); // standing still: the ribbon shrinks to the object itself
        Assert.InRange(trail.PointCount, 0, 1);
        go.Transform.Position = new Vector3(100, 0, 0);
        host.Step();
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void ParticleBurstsEmitOnceAndDieAtTheirLifetime()
    {
        var s = new SceneGraph();
        var host = new HeadlessHost(s);
        var fx = s.CreateObject("Fx").AddComponent(new ParticleEffect
        {
            Duration = 1f, StartLifetimeMin = 0.5f, StartLifetimeMax = 0.5f, DestroyWhenDone = true,
        });
        fx.Bursts.Add(new ParticleBurst(0f, 12));
        // This burst comes after the first one's particles have died at 0.5 s, so the counts below
        // never mix the two.
        fx.Bursts.Add(new ParticleBurst(0.6f, 5));
        host.Step();
        Assert.Equal(12, fx.ParticleCount);
        // The clock is now just past 0.5 s: the first burst is gone and the second has not
        // started.
        host.StepSeconds(0.5f);
        Assert.Equal(0, fx.ParticleCount);
        host.StepSeconds(0.2f);
        Assert.Equal(5, fx.ParticleCount);
        // The clock passes 1.7 s, beyond both the duration of 1 s and the death of the last
        // particles near 1.1 s, so the effect ends and destroys its object.
        host.StepSeconds(1f);
        Assert.False(fx.IsRunning);
        Assert.True(fx.GameObject.IsDestroyed);
    }

    [Fact]
    public void ParticleScaleScalesSizesAndPoolIsBounded()
    {
        var s = new SceneGraph();
        var root = s.CreateObject("Cue");
        // With PlayOnAwake off, Emit is the sole source of particles, so the count of 8 shows the
        // cap cutting the 20 requested.
        var fx = s.CreateObject("Fx", root.Transform).AddComponent(new ParticleEffect { PlayOnAwake = false, MaxParticles = 8 });
        ParticleEffect.ScaleAll(root, 0.2f);
        Assert.Equal(0.2f, fx.Scale);
        fx.Emit(20);
        Assert.Equal(8, fx.ParticleCount);
    }

    [Fact]
    public void RigPosesFollowingCamerasAndTheHighestPriorityWins()
    {
        var s = new SceneGraph();
        var host = new HeadlessHost(s);
        var ball = s.CreateObject("Ball");
        ball.Transform.Position = new Vector3(4, 0, 2);
        var other = s.CreateObject("Other");
        other.Transform.Position = new Vector3(-4, 0, 2);
        var group = s.CreateObject("Group").AddComponent(new CameraTargetGroup());
        // The group comes with target slots already in place, so they are filled rather than
        // added.
        group.Targets[0].Target = ball.Transform;
        var cam = s.CreateObject("Cam").AddComponent(new Camera { FollowsRig = true });
        var still = s.CreateObject("Still").AddComponent(new Camera());
        var low = s.CreateObject("Low").AddComponent(new CameraRig { Follow = other.Transform, Damping = 0, Priority = 0 });
        // Zero damping lets the rigs arrive within one step, so positions can be compared exactly.
        var high = s.CreateObject("High").AddComponent(new CameraRig { Group = group, Damping = 0, Priority = 5, Offset = new Vector3(0, 10, -10) });
        host.Step();
        // The target (4, 0, 2) plus the offset gives (4, 10, -8); the group framing then moves the
        // camera 0.8 further out along the offset's direction.
        Assert.True(Vector3.Distance(cam.Transform.Position, new Vector3(4, 10, -8) + Vector3.Normalize(new Vector3(0, 1, -1)) * 0.8f) < 1e-3f);
        var look = Vector3.Normalize(ball.Transform.Position - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, look) > 0.9999f);
        Assert.Equal(Vector3.Zero, still.Transform.Position);
        // A second target widens the framing; with the high rig off, the low one takes over.
        group.Targets[1].Target = other.Transform;
        Assert.True(group.TryGetBounds(out var centre, out var radius));
        Assert.Equal(new Vector3(0, 0, 2), centre);
        // The targets are 4 units either side of the centre, and the group adds 1 more.
        Assert.Equal(5f, radius, 4);
        high.Enabled = false;
        host.Step();
        // A rig following a single transform uses its offset as it is, without the extra distance
        // seen with the group.
        Assert.True(Vector3.Distance(cam.Transform.Position, other.Transform.Position + low.Offset) < 1e-3f);
    }

    [Fact]
    public void RigMotionIsSmoothedByTimeNotFrames()
    {
        // Simulates the same half second at a chosen frame rate, as 15 ticks at 30 frames a second
        // or 60 at 120, and returns where the rig ends up.
        Vector3 Run(int framesPerSecond)
        {
            var s = new SceneGraph();
            var target = s.CreateObject("T");
            var rig = s.CreateObject("Rig").AddComponent(new CameraRig { Follow = target.Transform, Damping = 0.3f });
            // This first tick runs with the target still at the origin, so the later jump is what
            // gets smoothed.
            s.Tick(1f / framesPerSecond);
            target.Transform.Position = new Vector3(10, 0, 0);
            for (int i = 0; i < framesPerSecond / 2; i++) s.Tick(1f / framesPerSecond);
            return rig.Transform.Position;
        }
        // Closing a fixed share of the gap each frame would fail here: at 10% a frame, 15 frames
        // leave about 2 of the 10 units and 60 leave almost none.
        Assert.True(Vector3.Distance(Run(30), Run(120)) < 0.05f);
    }
}
