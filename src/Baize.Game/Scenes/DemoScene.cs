using Baize.Game.Data;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Scenes.Content;

namespace Baize.Game.Scenes;

/// <summary>
/// The demo: the table in its room, the sixteen balls racked for a break, the cue behind the cue ball,
/// the aim line with its marker and the object ball's line, a sparkle over a pocket, and the panel of
/// interface widgets. A perspective camera shows the room; a top-down camera in a corner shows the
/// table as the player aims at it.
/// </summary>
public static class DemoScene
{
    public static readonly Vector3 CueBallPosition = new(-7.5f, 0, 0);
    public static readonly Vector3 RackApex = new(7.5f, 0, 0);

    public sealed class Handles
    {
        public Camera MainCamera = null!;
        public Camera TopCamera = null!;
        public GameObject Table = null!;
        public List<GameObject> Balls { get; private set; } = new();
        public LineRenderer AimLine = null!;
        public LineRenderer TargetLine = null!;
    }

    public static Handles Build(SceneGraph scene)
    {
        GameContent.RegisterAll(scene.Templates);
        var h = new Handles();

        // The room and the table.
        scene.Instantiate("Prefabs/Field/Field_1");
        h.Table = scene.Instantiate("Prefabs/Table/table1")!;

        // Lights: a soft key light from above the player's side; the lamp's lights come with the room.
        var key = scene.CreateObject("KeyLight");
        key.Transform.Rotation = Mathf.LookRotation(new Vector3(0.25f, -1f, 0.45f));
        key.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.97f, 0.92f), Intensity = 0.42f });
        var rs = RenderSettings.For(scene);
        rs.AmbientSky = new Color(0.30f, 0.30f, 0.33f);
        rs.AmbientGround = new Color(0.15f, 0.12f, 0.10f);

        // The balls: a triangle rack with the 8 in the middle of the third row, the cue ball on the head spot.
        int[] order = { 1, 9, 2, 10, 8, 3, 11, 4, 12, 5, 13, 6, 14, 7, 15 };
        var toCamera = Vector3.Normalize(new Vector3(0, 0.7f, -1f));
        int k = 0;
        for (int row = 0; row < 5; row++)
            for (int j = 0; j <= row; j++)
            {
                var pos = RackApex + new Vector3(row * 0.8700f, 0, (j - row / 2f) * 1.004f);
                h.Balls.Add(PlaceBall(scene, order[k++], pos, toCamera, row * 7 + j));
            }
        h.Balls.Insert(0, PlaceBall(scene, 0, CueBallPosition, toCamera, 0));

        // A thin cut on the apex ball: it leaves along targetDir, clear of the rack.
        var targetDir = Vector3.Normalize(new Vector3(0.42f, 0, -0.906f));
        var contact = RackApex - targetDir * 1.0f;
        var aim = Vector3.Normalize(contact - CueBallPosition);
        var cue = scene.Instantiate("Prefabs/Cue/1")!;
        cue.Transform.Position = CueBallPosition;
        cue.Transform.Rotation = Mathf.LookRotation(aim);

        // The aim line: dashes from the cue ball to the ghost ball at first contact.
        var dashMat = new Material("AimLine", Color.White, PoolTextures.Dashes()) { Unlit = true, Queue = RenderQueue.Transparent };
        var aimGo = scene.CreateObject("AimLine");
        h.AimLine = aimGo.AddComponent(new LineRenderer { StartWidth = 0.14f, EndWidth = 0.14f, StartColor = Color.White, EndColor = Color.White.WithAlpha(0.8f) });
        h.AimLine.SharedMaterial = dashMat;
        var aimDir = Vector3.Normalize(contact - CueBallPosition);
        float aimLen = Vector3.Distance(CueBallPosition, contact) - 0.5f;
        h.AimLine.SetPositions(new[] { CueBallPosition + aimDir * 0.6f, CueBallPosition + aimDir * aimLen });
        h.AimLine.Material!.TextureScale = new Vector2(h.AimLine.Length * 1.6f, 1f);

        // The aim marker: a ghost ball with a ring under it.
        var marker = scene.CreateObject("AimSphere");
        marker.Transform.Position = contact;
        marker.AddComponent(new MeshRenderer(GameContent.BallMesh, new Material("Ghost", new Color(1f, 1f, 1f, 0.28f)) { Queue = RenderQueue.Transparent, Specular = 0.6f, Shininess = 60f }));
        var ring = scene.CreateObject("Ring", marker.Transform);
        ring.Transform.LocalPosition = new Vector3(0, TableModel.BedY + 0.02f, 0);
        ring.AddComponent(new MeshRenderer(MeshFactory.Plane(1.3f, 1.3f, "MarkerRing"), new Material("MarkerRing", Color.White, PoolTextures.AimMarker()) { Unlit = true, Queue = RenderQueue.Transparent }));

        // The object ball's line, tinted with the ball's colour through "_TintColor".
        var targetGo = scene.CreateObject("TargetLine");
        h.TargetLine = targetGo.AddComponent(new LineRenderer { StartWidth = 0.16f, EndWidth = 0.05f, StartColor = Color.White, EndColor = Color.White.WithAlpha(0f) });
        h.TargetLine.SharedMaterial = new Material("TargetLine", Color.White) { Unlit = true, Queue = RenderQueue.Transparent };
        h.TargetLine.Material!.SetColor(Material.TintColorProperty, PoolTextures.BallColor(1));
        h.TargetLine.SetPositions(new[] { RackApex + targetDir * 0.55f, RackApex + targetDir * 3.9f });

        // A sparkle over the far corner pocket, like a pocket event waiting there.
        var sparkle = scene.CreateObject("PocketSparkle");
        sparkle.Transform.Position = new Vector3(15f, 0.6f, 7.5f);
        var fx = sparkle.AddComponent(new ParticleEffect
        {
            Rate = 40, Loop = true, Duration = 2f, StartColor = new Color(1f, 0.85f, 0.3f), EndColor = new Color(1f, 0.4f, 0.1f, 0f),
            StartSize = 0.5f, EndSize = 0.1f, StartSpeedMin = 1.5f, StartSpeedMax = 3.5f, Gravity = new Vector3(0, -2.5f, 0), ShapeRadius = 0.6f,
        });
        fx.Bursts.Add(new ParticleBurst(0f, 30));
        fx.Seed(2024);

        // A rolling ball's trail, drawn by a ball circling near the middle pocket.
        var roller = PlaceBall(scene, 11, new Vector3(-3f, 0, -4.5f), toCamera, 3);
        roller.Name = "TrailBall";
        roller.AddComponent(new TrailRenderer { Time = 1.2f, StartWidth = 0.7f, EndWidth = 0.05f, StartColor = new Color(1f, 1f, 1f, 0.55f), EndColor = new Color(1f, 1f, 1f, 0f) })
            .SharedMaterial = new Material("Trail", Color.White) { Unlit = true, Queue = RenderQueue.Transparent };
        roller.AddComponent(new CircleMover { Center = new Vector3(-3f, 0, -3.2f), Radius = 2.2f, Speed = 2.4f });

        // Cameras: the perspective view of the room, and the top-down aiming view in a corner.
        var main = scene.CreateObject("MainCamera");
        main.Transform.Position = new Vector3(-4f, 21f, -27f);
        main.Transform.LookAt(new Vector3(-3.2f, -3.2f, 1.5f));
        h.MainCamera = main.AddComponent(new Camera { FieldOfView = 44f, NearClip = 0.5f, FarClip = 400f, ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(0.05f, 0.05f, 0.06f) });

        var top = scene.CreateObject("TopCamera");
        top.Transform.Position = new Vector3(0, 40f, 0);
        top.Transform.Rotation = Mathf.Euler(90f, 0f, 0f);
        h.TopCamera = top.AddComponent(new Camera
        {
            Orthographic = true, OrthographicSize = 10.8f, NearClip = 1f, FarClip = 100f, Depth = 1, CullingMask = ~GameLayers.Mask(GameContent.OverheadLayer),
            ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(0.1f, 0.08f, 0.07f),
            Rect = new ViewRect(0.775f, 0.02f, 0.21f, 0.21f * 16f / 9f * 0.6f),
        });

        AddWidgetPanel(scene);
        return h;
    }

    private static GameObject PlaceBall(SceneGraph scene, int number, Vector3 pos, Vector3 toCamera, int seed)
    {
        var ball = scene.Instantiate($"Prefabs/Ball/Ball_{number}")!;
        ball.Transform.Position = pos;
        // Turn the number disc (local +X) toward the camera with a little variety.
        float jitter = ((seed * 37) % 11 - 5) * 4f * Mathf.Deg2Rad;
        var face = Vector3.Normalize(Vector3.Transform(toCamera, Quaternion.CreateFromAxisAngle(Vector3.UnitY, jitter)));
        var up = Vector3.Normalize(Vector3.UnitY - face * Vector3.Dot(face, Vector3.UnitY));
        var fwd = Vector3.Cross(face, up);
        var m = new Matrix4x4(face.X, face.Y, face.Z, 0, up.X, up.Y, up.Z, 0, fwd.X, fwd.Y, fwd.Z, 0, 0, 0, 0, 1);
        ball.Transform.Rotation = Quaternion.CreateFromRotationMatrix(m);
        return ball;
    }

    // The interface toolkit's widget gallery on its canvas; pointers that miss it reach the scene through the picker.
    private static void AddWidgetPanel(SceneGraph scene)
    {
        var canvas = Baize.Engine.Interface.WidgetGallery.Build(scene);
        // Shrink the gallery into a frame at the left so that the table stays in view.
        var frame = Baize.Engine.Interface.Ui.Element(canvas.Transform, "GalleryFrame");
        frame.SizeDelta = new Vector2(840, 900);
        foreach (var child in canvas.Transform.Children.ToArray())
            if (child != frame.Transform) child.SetParent(frame.Transform, false);
        frame.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        frame.AnchoredPosition = new Vector2(-960 + 20 + 210, -540 + 20 + 225);
        CameraScenePicker.Install(scene);
    }

    /// <summary>Moves its object round a circle on the table (the demo's trail).</summary>
    private sealed class CircleMover : Component
    {
        public Vector3 Center;
        public float Radius = 2f, Speed = 2f;
        private float _angle;

        protected override void Update()
        {
            float dt = Scene.Clock.FrameDeltaTime;
            _angle += Speed * dt;
            Transform.Position = Center + new Vector3(MathF.Cos(_angle), 0, MathF.Sin(_angle)) * Radius;
            // Rolling: the ball turns by its path length over its radius.
            Transform.Rotate(new Vector3(0, 0, -Speed * Radius / GameContent.BallRadius * Mathf.Rad2Deg * dt));
        }
    }
}
