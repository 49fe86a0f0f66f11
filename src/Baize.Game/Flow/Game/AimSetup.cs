/*
 * Builds the cue and its guide lines as objects in the scene graph and wires them to each other.
 * GameScene.Build calls it while the game object is still inactive, then copies the cue, aim line
 * and target line controllers from the handles onto the game controller. Each line pairs a
 * renderer, which holds the look, with a controller that is given that renderer. The lines come
 * before the cue, because the cue's components take the aim line's renderer and the materials made
 * for the lines.
 */
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Aim;
using Baize.Game.Scenes.Content;
using Baize.Game.Shot;

namespace Baize.Game.Flow.Game;

/// <summary>The cue and the aim lines of the game scene, with their looks.</summary>
internal static class AimSetup
{
    /// <summary>
    /// Fills AimLine, TargetLine and CueCtl in the handles and reads back only the two lines it has
    /// just set, so the handles may arrive with these empty.
    /// </summary>
    public static void Build(SceneGraph scene, GameScene.Handles h)
    {
        // The aim line: dashes from the cue ball to the ghost ball at first contact, with a continuation off a cushion.
        var dashMat = new Material("AimLine", Color.White, PoolTextures.Dashes()) { Unlit = true, Queue = RenderQueue.Transparent };
        var aimGo = scene.CreateObject("AimLine");
        var aimLine = aimGo.AddComponent(new LineRenderer { StartWidth = 0.14f, EndWidth = 0.14f, StartColor = Color.White, EndColor = Color.White.WithAlpha(0.8f) });
        aimLine.SharedMaterial = dashMat;
        var reflexGo = scene.CreateObject("Reflex", aimGo.Transform);
        // Starts thinner and slightly fainter than the main line ends (width 0.14 to 0.1, alpha
        // 0.8 to 0.75), then fades to 0.15, so the two read as one line dying away.
        var reflex = reflexGo.AddComponent(new LineRenderer { StartWidth = 0.1f, EndWidth = 0.1f, StartColor = Color.White.WithAlpha(0.75f), EndColor = Color.White.WithAlpha(0.15f) });
        // A material of its own, apart from the main line's: this one goes to the line controller,
        // the other to the cue's LineMaterialCtl.
        var reflexMat = new Material("AimReflex", Color.White, PoolTextures.Dashes()) { Unlit = true, Queue = RenderQueue.Transparent };
        reflex.SharedMaterial = reflexMat;

        // The aim marker: a ghost ball with a ring under it; it goes with the aim line.
        var marker = scene.CreateObject("AimSphere", aimGo.Transform);
        var markerMr = marker.AddComponent(new MeshRenderer(GameContent.BallMesh, new Material("Ghost", new Color(1f, 1f, 1f, 0.28f)) { Queue = RenderQueue.Transparent, Specular = 0.6f, Shininess = 60f }));
        var ring = scene.CreateObject("Ring", marker.Transform);
        // The offset is local to the marker, so the ring follows it; the extra 0.02 lifts the ring
        // off the bed's surface when the marker's origin is at height zero.
        ring.Transform.LocalPosition = new Vector3(0, TableModel.BedY + 0.02f, 0);
        ring.AddComponent(new MeshRenderer(MeshFactory.Plane(1.3f, 1.3f, "MarkerRing"), new Material("MarkerRing", Color.White, PoolTextures.AimMarker()) { Unlit = true, Queue = RenderQueue.Transparent }));
        var aimSphere = marker.AddComponent<AimSphere>();
        aimSphere.mr = markerMr;
        aimSphere.child = ring;

        // Widths and colours are read from the renderer, so a change to the look above reaches the
        // controller too.
        h.AimLine = aimGo.AddComponent(new LineCtl
        {
            mainBallLine = true, line = aimLine, aimSphere = marker, reflexLine = reflex, material = reflexMat,
            startWidth = aimLine.StartWidth, endWidth = aimLine.EndWidth, startColor = aimLine.StartColor, endColor = aimLine.EndColor,
        });

        // The object ball's line, tinted with the ball's colour through "_TintColor".
        var targetGo = scene.CreateObject("TargetBallLine");
        var targetLine = targetGo.AddComponent(new LineRenderer { StartWidth = 0.16f, EndWidth = 0.05f, StartColor = Color.White, EndColor = Color.White.WithAlpha(0f) });
        var targetMat = new Material("TargetLine", Color.White) { Unlit = true, Queue = RenderQueue.Transparent };
        targetLine.SharedMaterial = targetMat;
        var targetReflexGo = scene.CreateObject("Reflex", targetGo.Transform);
        var targetReflex = targetReflexGo.AddComponent(new LineRenderer { StartWidth = 0.12f, EndWidth = 0.04f, StartColor = Color.White.WithAlpha(0.7f), EndColor = Color.White.WithAlpha(0f) });
        // Shares the target line's material, which the cue controller also receives below, so one
        // tint colours both segments.
        targetReflex.SharedMaterial = targetMat;
        h.TargetLine = targetGo.AddComponent(new LineCtl
        {
            mainBallLine = false, line = targetLine, reflexLine = targetReflex,
            startWidth = targetLine.StartWidth, endWidth = targetLine.EndWidth, startColor = targetLine.StartColor, endColor = targetLine.EndColor,
        });

        // The cue ball's glance line.
        var glanceGo = scene.CreateObject("MainBallLine");
        var glance = glanceGo.AddComponent(new LineRenderer { StartWidth = 0.1f, EndWidth = 0.02f, StartColor = Color.White.WithAlpha(0.85f), EndColor = Color.White.WithAlpha(0.1f) });
        glance.SharedMaterial = new Material("GlanceLine", Color.White) { Unlit = true, Queue = RenderQueue.Transparent };
        // Needs both handles already set; moved above them, it would store nulls.
        glanceGo.AddComponent(new MainBallLineCtl { lineRenderer = glance, aimLine = h.AimLine, targetLineCtl = h.TargetLine });

        // The path prediction (drawn while its telescope is on).
        var simGo = scene.CreateObject(PhysicsSimulate.ObjectName);
        var path = simGo.AddComponent(new LineRenderer { StartWidth = 0.08f, EndWidth = 0.08f, StartColor = new Color(1f, 0.95f, 0.6f, 0.8f), EndColor = new Color(1f, 0.95f, 0.6f, 0.2f) });
        path.SharedMaterial = new Material("PathLine", Color.White, PoolTextures.Dashes()) { Unlit = true, Queue = RenderQueue.Transparent };
        simGo.AddComponent(new PhysicsSimulate { line = path });

        // The cue, hidden until a stage has loaded.
        var cueGo = scene.CreateObject("Cue");
        cueGo.SetActive(false);
        var lineMat = cueGo.AddComponent(new LineMaterialCtl { line = aimLine, material_line = dashMat });
        h.CueCtl = cueGo.AddComponent(new CueCtl { lineMaterialCtl_main = lineMat, material_targetLine = targetMat });
        // Switched off only after the components are attached; the reflex and the marker are
        // children, so they disappear with the aim line.
        aimGo.SetActive(false);
        targetGo.SetActive(false);
    }
}
