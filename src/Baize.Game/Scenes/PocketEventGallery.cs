using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Scenes.Content;
using Baize.Game.Table;

namespace Baize.Game.Scenes;

/// <summary>
/// A development gallery of the pocket events' art on a real table in its room: six objects stand at
/// the six pockets (page 1 or 2 of the twelve), a few balls lie near them, and the prediction cards of
/// those six, each with its pocket's corner picture, sit in a row at the bottom, with a line from the
/// first card to its pocket and a few flying coins. The "top" pages show the table from straight above,
/// as the player aims; the others from the player's side, with the top view in a corner.
/// </summary>
public static class PocketEventGallery
{
    /// <summary>The gallery pages by name.</summary>
    public static readonly string[] Pages = { "pocket-events", "pocket-events-2", "pocket-events-top", "pocket-events-top-2" };

    public static bool IsPage(string name) => Array.IndexOf(Pages, name) >= 0;

    public static void Build(SceneGraph scene, string page)
    {
        if (!IsPage(page)) throw new ArgumentException($"There is no gallery page \"{page}\".", nameof(page));
        bool second = page.EndsWith("-2", StringComparison.Ordinal);
        bool top = page.Contains("-top", StringComparison.Ordinal);
        GameContent.RegisterAll(scene.Templates);
        scene.Instantiate("Prefabs/Field/Field_1");
        var table = scene.Instantiate("Prefabs/Table/table1")!;
        var key = scene.CreateObject("KeyLight");
        key.Transform.Rotation = Mathf.LookRotation(new Vector3(0.25f, -1f, 0.45f));
        key.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.97f, 0.92f), Intensity = 0.42f });
        var rs = RenderSettings.For(scene);
        rs.AmbientSky = new Color(0.30f, 0.30f, 0.33f);
        rs.AmbientGround = new Color(0.15f, 0.12f, 0.10f);

        var bags = table.GetComponentsInChildren<BagCtl>().OrderBy(b => (int)b.bagType).ToArray();
        var names = PocketEventModels.Names.Skip(second ? 6 : 0).Take(6).ToArray();
        var root = scene.CreateObject("PocketEvents");
        for (int i = 0; i < 6; i++)
        {
            var go = scene.Instantiate(PocketEventModels.Prefix + names[i], root.Transform)!;
            go.Transform.Position = bags[i].intoPos!.Position;
            if (names[i] == "hammer")
            {
                // The struck ball under the head, as the hammer shows it (a picture only).
                var ballHit = go.Transform.Find("anim/ballHit")!;
                var fake = scene.CreateObject("Ball_9", ballHit);
                fake.AddComponent(new MeshRenderer(GameContent.BallMesh, GameContent.BallMaterial(9)));
                fake.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
            }
        }
        // Balls near the pockets, to see that the objects leave them in view.
        int[] numbers = { 3, 0, 11, 6, 8, 14 };
        for (int i = 0; i < 6; i++)
        {
            var c = TableModel.PocketCenters[i];
            var o = TablePhysics.PocketOutward(i);
            float back = TableModel.IsCorner(i) ? 2.2f : 1.7f;
            var ball = scene.Instantiate("Prefabs/Ball/Ball_" + numbers[i])!;
            ball.Transform.Position = new Vector3(c.X - o.X * back + (i % 2 == 0 ? 0.8f : -0.9f), 0, c.Y - o.Y * back);
            ball.Transform.Rotation = Mathf.Euler(-60f, 20f * i, 0);
        }

        var mainCam = scene.CreateObject("MainCamera");
        if (top)
        {
            mainCam.Transform.Position = new Vector3(0, 40f, -1.2f);
            mainCam.Transform.Rotation = Mathf.Euler(90f, 0f, 0f);
            mainCam.AddComponent(new Camera
            {
                Orthographic = true, OrthographicSize = 11.6f, NearClip = 1f, FarClip = 100f, CullingMask = ~GameLayers.Mask(GameContent.OverheadLayer),
                ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(0.1f, 0.08f, 0.07f),
            });
        }
        else
        {
            mainCam.Transform.Position = new Vector3(0f, 19f, -24f);
            mainCam.Transform.LookAt(new Vector3(0f, -2.5f, 1.2f));
            mainCam.AddComponent(new Camera { FieldOfView = 44f, NearClip = 0.5f, FarClip = 400f, ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(0.05f, 0.05f, 0.06f) });
            var topCam = scene.CreateObject("TopCamera");
            topCam.Transform.Position = new Vector3(0, 40f, 0);
            topCam.Transform.Rotation = Mathf.Euler(90f, 0f, 0f);
            topCam.AddComponent(new Camera
            {
                Orthographic = true, OrthographicSize = 10.8f, NearClip = 1f, FarClip = 100f, Depth = 1, CullingMask = ~GameLayers.Mask(GameContent.OverheadLayer),
                ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(0.1f, 0.08f, 0.07f),
                Rect = new ViewRect(0.01f, 0.74f, 0.25f, 0.25f),
            });
        }

        // The cards in a row along the bottom, each naming its pocket; a line and a few coins.
        var canvas = Canvas.Create(scene, "PocketEventCards", sortingOrder: 10);
        var row = Ui.Element(canvas.Transform, "Cards");
        row.Place(new Vector2(0.5f, 0f), new Vector2(1500, 260), new Vector2(0, 150));
        RectTransform? firstCard = null;
        for (int i = 0; i < 6; i++)
        {
            var card = scene.Instantiate(PocketEventUi.CardPath, row.Transform)!;
            var rt = card.GetComponent<RectTransform>()!;
            rt.AnchoredPosition = new Vector2(-625 + i * 250, 0);
            var image = card.Transform.Find("item/image")!.GameObject.GetComponent<Image>()!;
            image.Sprite = PocketEventPictures.Load(PocketEventPictures.Prefix + names[i]);
            image.SetNativeSize();
            var corner = card.Transform.Find("corner")!.GameObject.GetComponent<Image>()!;
            corner.Sprite = PocketEventPictures.Load(PocketEventPictures.Prefix + PocketEventPictures.CornerName(i));
            corner.SetNativeSize();
            firstCard ??= rt;
        }
        var line = scene.Instantiate(PocketEventUi.LinePath, canvas.Transform)!;
        var bar = line.Transform.Find("rect")!.GameObject.GetComponent<RectTransform>()!;
        bar.AnchoredPosition = new Vector2(-625, -250);
        var to = new Vector2(-560, 60);
        var d = to - bar.AnchoredPosition;
        bar.SizeDelta = new Vector2(d.Length(), PocketEventUi.LineWidth);
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
        for (int i = 0; i < 4; i++)
        {
            var coin = scene.Instantiate(PocketEventUi.CoinFlyPath, canvas.Transform)!;
            coin.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(760 + i * 40, 420 - i * 55);
        }
    }
}
