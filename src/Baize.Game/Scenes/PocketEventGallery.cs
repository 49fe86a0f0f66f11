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
/// the six pockets (page 1 or 2 of the twelve), a few balls lie near them, and one prediction card
/// sits in the top-right corner with its line to its pocket, as in play. The "top" pages show the
/// table from straight above, as the player aims; the others from the player's side, with the top
/// view in a corner. "pocket-cards" shows every card, the six corner pictures, the line and the coins.
/// </summary>
public static class PocketEventGallery
{
    /// <summary>The gallery pages by name.</summary>
    public static readonly string[] Pages = { "pocket-events", "pocket-events-2", "pocket-events-top", "pocket-events-top-2", "pocket-events-close", "pocket-events-close-2", "pocket-cards" };

    public static bool IsPage(string name) => Array.IndexOf(Pages, name) >= 0;

    public static void Build(SceneGraph scene, string page)
    {
        if (!IsPage(page)) throw new ArgumentException($"There is no gallery page \"{page}\".", nameof(page));
        if (page == "pocket-cards") { BuildCards(scene); return; }
        bool second = page.EndsWith("-2", StringComparison.Ordinal);
        bool top = page.Contains("-top", StringComparison.Ordinal);
        bool close = page.Contains("-close", StringComparison.Ordinal);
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
        }
        if (second)
        {
            // The hammer at work on a ball in the middle of the table, with the struck ball shown under its head.
            var at = new Vector3(-5f, 0f, 1.5f);
            var hammer = scene.Instantiate(PocketEventModels.Prefix + "hammer", root.Transform)!;
            hammer.Transform.Position = at;
            var fake = scene.CreateObject("Ball_9", hammer.Transform.Find("anim/ballHit")!);
            fake.AddComponent(new MeshRenderer(GameContent.BallMesh, GameContent.BallMaterial(9)));
            fake.Transform.LocalRotation = Mathf.Euler(-70f, 0, 0);
            var anim = hammer.GetComponent<PocketEffectAnimator>()!;
            anim.SetInteger(PocketEffectAnimator.EffectInt, 6);
            anim.SetTrigger(PocketEffectAnimator.OnceTrigger);
        }
        // From the side the objects stand as they do while a shot is watched.
        if (!top)
            foreach (var a in root.GetComponentsInChildren<PocketEffectAnimator>()) a.SetBool(PocketEffectAnimator.Flag3D, true);

        // Balls near the pockets, to see that the objects leave them in view.
        int[] numbers = { 3, 0, 11, 6, 8, 14 };
        for (int i = 0; i < 6; i++)
        {
            var c = TableModel.PocketCenters[i];
            var o = TablePhysics.PocketOutward(i);
            float back = TableModel.IsCorner(i) ? 2.2f : 1.7f;
            var ball = scene.Instantiate("Prefabs/Ball/Ball_" + numbers[i])!;
            ball.Transform.Position = new Vector3(c.X - o.X * back + (i % 2 == 0 ? 0.8f : -0.9f), 0, c.Y - o.Y * back);
            // Against the cloth, where the cloth holds a ball back.
            if (names[i] == "bu") ball.Transform.Position = new Vector3(c.X - o.X * 1.42f, 0, c.Y - o.Y * 1.42f);
            ball.Transform.Rotation = Mathf.Euler(-60f, 20f * i, 0);
        }

        var mainCam = scene.CreateObject("MainCamera");
        if (close)
        {
            // Six views, one a pocket, as the shot views see them: from the player's side, above and in front.
            for (int i = 0; i < 6; i++)
            {
                var cam = i == 0 ? mainCam : scene.CreateObject("PocketCamera" + i);
                var hole = new Vector3(TableModel.PocketCenters[i].X, 0, TableModel.PocketCenters[i].Y);
                cam.Transform.Position = hole + new Vector3(-hole.X * 0.12f, 4.2f, -4.6f);
                cam.Transform.LookAt(hole + new Vector3(0, 0.5f, 0));
                cam.AddComponent(new Camera
                {
                    FieldOfView = 44f, NearClip = 0.3f, FarClip = 200f, Depth = i, ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(0.05f, 0.05f, 0.06f),
                    Rect = new ViewRect((i % 3) / 3f + 0.002f, (i / 3) * 0.5f + 0.004f, 1f / 3f - 0.004f, 0.5f - 0.008f),
                });
            }
            return;
        }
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

        // As in play: the next shot's card in the top-right corner with its line to its pocket.
        var canvas = Canvas.Create(scene, "PocketEventCards", sortingOrder: 10);
        var shown = second ? 4 : 2;
        var card = Card(scene, canvas.Transform, names[shown], shown);
        var cardRt = card.GetComponent<RectTransform>()!;
        cardRt.Place(new Vector2(1, 1), PocketEventUi.CardSize, new Vector2(-150, -160));
        var line = scene.Instantiate(PocketEventUi.LinePath, canvas.Transform)!;
        var bar = line.Transform.Find("rect")!.GameObject.GetComponent<RectTransform>()!;
        var from = new Vector2(810, 380);
        var onScreen = mainCam.GetComponent<Camera>()!.WorldToScreenPoint(bags[shown].intoPos!.Position, new Vector2(1920, 1080));
        var to = new Vector2(onScreen.X - 960f, 540f - onScreen.Y);
        bar.AnchoredPosition = from;
        var d = to - from;
        bar.SizeDelta = new Vector2(d.Length(), PocketEventUi.LineWidth);
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
        line.Transform.SetSiblingIndex(0);
    }

    /// <summary>The card page: every kind's card (each naming a pocket in turn), the six corner pictures large, the line and the flying coins.</summary>
    public static void BuildCards(SceneGraph scene)
    {
        GameContent.RegisterAll(scene.Templates);
        var cam = scene.CreateObject("MainCamera");
        cam.AddComponent(new Camera { ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(0.06f, 0.09f, 0.2f) });
        var canvas = Canvas.Create(scene, "PocketEventCards", sortingOrder: 10);
        var names = PocketEventModels.Names;
        for (int i = 0; i < names.Length; i++)
        {
            var card = Card(scene, canvas.Transform, names[i], i % 6);
            card.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-700 + (i % 6) * 280, 330 - (i / 6) * 290);
        }
        for (int site = 0; site < 6; site++)
        {
            var img = Ui.Image(canvas.Transform, "corner" + site, PocketEventPictures.Load(PocketEventPictures.Prefix + PocketEventPictures.CornerName(site)), Color.White);
            img.SetNativeSize();
            img.RectTransform.AnchoredPosition = new Vector2(-700 + site * 280, -300);
            img.Transform.LocalScale = new Vector3(2f);
        }
        var line = scene.Instantiate(PocketEventUi.LinePath, canvas.Transform)!;
        var bar = line.Transform.Find("rect")!.GameObject.GetComponent<RectTransform>()!;
        bar.AnchoredPosition = new Vector2(-800, -440);
        bar.SizeDelta = new Vector2(900, PocketEventUi.LineWidth);
        for (int i = 0; i < 5; i++)
        {
            var coin = scene.Instantiate(PocketEventUi.CoinFlyPath, canvas.Transform)!;
            coin.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(300 + i * 90, -440 + (i % 2) * 30);
        }
    }

    // A prediction card built as the game builds it: the kind's picture and the pocket's corner, each at its natural size.
    private static GameObject Card(SceneGraph scene, Transform parent, string kind, int site)
    {
        var card = scene.Instantiate(PocketEventUi.CardPath, parent)!;
        var image = card.Transform.Find("item/image")!.GameObject.GetComponent<Image>()!;
        image.Sprite = PocketEventPictures.Load(PocketEventPictures.Prefix + kind);
        image.SetNativeSize();
        var corner = card.Transform.Find("corner")!.GameObject.GetComponent<Image>()!;
        corner.Sprite = PocketEventPictures.Load(PocketEventPictures.Prefix + PocketEventPictures.CornerName(site));
        corner.SetNativeSize();
        return card;
    }
}
