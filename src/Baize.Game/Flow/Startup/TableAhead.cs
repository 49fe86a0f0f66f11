using System.Numerics;
using Baize.Engine;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Core;
using Baize.Game.Player;
using Baize.Game.Scenes.Content;
using Baize.Game.Table;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// The player's table, room, cue and balls drawn once behind the loading screen, so that the stage
/// window's first picture of them does not pay for sending their meshes and textures to the GPU and for
/// the renderer's first draw in each of their looks (only behind a screen that draws nothing in 3D itself). <see cref="Show"/> puts a copy of their looks (only
/// their meshes and shadows: nothing of it touches the physics) under a camera drawn before the loading
/// screen's, which covers it; <see cref="Remove"/>, a frame later, takes it all away again.
/// </summary>
public static class TableAhead
{
    public const string RootName = "TableAhead";

    private sealed class Shown { public GameObject? Root; }

    /// <summary>Puts the looks on the scene for the next frame's drawing (again after <see cref="Remove"/>).</summary>
    public static void Show(SceneGraph s)
    {
        var state = GameContext.Current.State<Shown>();
        if (state.Root is { IsDestroyed: false }) return;
        // Lights light the whole scene: a screen on show that draws things of its own (the first-run
        // setup's models) would see them change for a frame, so there the table waits for its first draw.
        foreach (var c in RenderRegistry.For(s).AllCameras)
            if (c.IsActiveAndEnabled && c.CullingMask != 0) return;
        int table = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.NowTableID : TableCtl.FallbackTableID;
        int field = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.NowFieldID : TableCtl.FallbackFieldID;
        int cue = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.NowCueID : 1;

        // The templates are built under an inactive holder, so that their colliders and bodies never
        // enable; only their looks are copied out.
        var holder = s.CreateObject(RootName + "Templates");
        holder.SetActive(false);
        var root = s.CreateObject(RootName);
        state.Root = root;
        string tablePath = TableCtl.TablePrefix + table;
        if (!s.Templates.Contains(tablePath)) tablePath = TableCtl.TablePrefix + TableCtl.FallbackTableID;
        var paths = new List<string> { tablePath, TableCtl.FieldPrefix + Math.Clamp(field, 1, GameContent.FieldCount) };
        if (cue >= 1 && cue <= GameContent.Cues.Length) paths.Add("Prefabs/Cue/" + cue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int n = 0; n <= GameContent.MaxBallNumber; n++) paths.Add("Prefabs/Ball/Ball_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var path in paths)
        {
            if (!s.Templates.Contains(path)) continue;
            var built = s.Instantiate(path, holder.Transform);
            if (built != null) CopyLooks(s, built, root.Transform);
        }
        var lamps = holder.GetComponentsInChildren<Light>(true);
        GameObject.Destroy(holder);

        // The lights the table is lit by in play (the key light, the room's lamp among the copies): the
        // same number of them, so the same shader variants are drawn.
        var key = s.CreateObject("KeyLight", root.Transform);
        key.Transform.Rotation = Mathf.LookRotation(new Vector3(0.25f, -1f, 0.45f));
        key.AddComponent(new Light { Type = LightType.Directional, Color = Color.White, Intensity = 0.4f });
        foreach (var lamp in lamps)
        {
            var go = s.CreateObject("Lamp", root.Transform);
            go.Transform.Position = lamp.Transform.Position;
            go.AddComponent(new Light { Type = lamp.Type, Color = lamp.Color, Intensity = lamp.Intensity, Range = lamp.Range });
        }

        // A small view from high above that takes in the whole room, drawn first of all cameras.
        var cam = s.CreateObject("TableAheadCamera", root.Transform);
        cam.Transform.Position = new Vector3(0f, 260f, -1f);
        cam.Transform.Rotation = Mathf.LookRotation(new Vector3(0f, -260f, 1f));
        cam.AddComponent(new Camera
        {
            FieldOfView = 60f, NearClip = 1f, FarClip = 1000f, Depth = -1000f, Rect = new ViewRect(0f, 0f, 0.1f, 0.1f),
            ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = Color.Black,
        });
        Log.Info("The table and room are drawn ahead.");
    }

    /// <summary>Takes the looks shown by <see cref="Show"/> away (nothing when none are shown).</summary>
    public static void Remove(SceneGraph s)
    {
        var state = GameContext.Current.State<Shown>();
        if (state.Root is { IsDestroyed: false } root) GameObject.Destroy(root);
        state.Root = null;
        s.FlushDestroyed();
    }

    // Every mesh and shadow under from, as plain objects at the same place under into.
    private static void CopyLooks(SceneGraph s, GameObject from, Transform into)
    {
        foreach (var r in from.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh == null || r.DrawMaterial == null) continue;
            var go = s.CreateObject(r.GameObject.Name, into);
            go.Layer = 0;
            go.Transform.Position = r.Transform.Position;
            go.Transform.Rotation = r.Transform.Rotation;
            go.Transform.LocalScale = r.Transform.LossyScale;
            go.AddComponent(new MeshRenderer(r.Mesh, r.DrawMaterial));
        }
        foreach (var b in from.GetComponentsInChildren<BlobShadow>(true))
        {
            var go = s.CreateObject(b.GameObject.Name, into);
            go.Transform.Position = b.Transform.Position;
            go.AddComponent(new BlobShadow { Shape = b.Shape, Size = b.Size, GroundHeight = b.GroundHeight, Opacity = b.Opacity, LightOffset = b.LightOffset, FadeHeight = b.FadeHeight });
        }
    }
}
