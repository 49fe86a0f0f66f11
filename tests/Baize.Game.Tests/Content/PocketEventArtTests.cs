/*
 * Checks that the pocket events' prefabs and pictures resolve by path, that the cloth closes a
 * pocket against struck balls, and that the effect animations come back to rest. The art tests
 * fill a TemplateRegistry through GameContent, instantiate by path and look up child nodes by
 * name. The cloth tests use TableScene instead: Run advances time and Events holds the pocketings
 * recorded since Record was called. Shots provides the cloth test's cases, and ClothPoses the
 * displaced poses. The last test builds and steps each gallery page.
 */
using System.Numerics;
using Baize.Engine;
using Baize.Game.Core;
using Baize.Engine.Interface;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Scenes.Content;
using Baize.Game.Table;
using Baize.Game.Tests.Table;

namespace Baize.Game.Tests.Content;

/// <summary>The pocket events' objects, card, line, coin and pictures by their paths, and the cloth that closes a pocket.</summary>
public sealed class PocketEventArtTests
{
    /// <summary>
    /// Each name ends both a prefab path and a picture path, so a kind added here needs an object
    /// and a card picture under the same name.
    /// </summary>
    private static readonly string[] Kinds =
    {
        "goodChance", "gun", "chalk", "bu", "yaowan", "jiandao", "shitou", "hammer", "baiqiuyanchang", "coin", "birdPocket", "birdIdle",
    };

    /// <summary>
    /// Gives one row per kind, so a failure names the kind it belongs to.
    /// </summary>
    public static TheoryData<string> Objects()
    {
        var d = new TheoryData<string>();
        foreach (var k in Kinds) d.Add(k);
        return d;
    }

    [Theory]
    [MemberData(nameof(Objects))]
    public void EveryKindHasAnObjectWithItsPartsAndACardPicture(string kind)
    {
        using var game = new TestGame("pocket art");
        var templates = new TemplateRegistry();
        // The registry has to be filled before Instantiate can find a prefab by its path.
        GameContent.RegisterAll(templates);
        var s = new SceneGraph("PocketArt", templates: templates);
        var go = s.Instantiate("Prefabs/pocketEffect/" + kind);
        Assert.NotNull(go);
        Assert.NotEmpty(go!.GetComponentsInChildren<Renderer>(true));
        Assert.NotNull(go.GetComponent<PocketEffectAnimator>());
        // These three kinds have a named part or component of their own to check; the others need
        // only pass the general checks. The paths are relative to the prefab's root, so renaming a
        // node in the prefab breaks the lookup.
        switch (kind)
        {
            case "gun":
                Assert.NotNull(go.Transform.Find("Model/gun")?.GameObject.GetComponent<PocketEffectAnimator>());
                break;
            case "hammer":
                Assert.NotNull(go.Transform.Find("anim/ballHit"));
                break;
            case "bu":
                Assert.NotNull(go.GetComponent<PocketCloth>());
                break;
        }
        var picture = PocketEventPictures.Load("Textures/BagEvent/" + kind);
        Assert.NotNull(picture);
        Assert.Equal(PocketEventPictures.PictureSize, picture!.Texture.Width);
        s.Dispose();
    }

    [Fact]
    public void TheCardLineCoinAndCornerPicturesResolve()
    {
        using var game = new TestGame("pocket art");
        var templates = new TemplateRegistry();
        GameContent.RegisterAll(templates);
        var s = new SceneGraph("PocketArt", templates: templates);
        var card = s.Instantiate("Prefabs/BagEvent/Prodiction2D")!;
        Assert.NotNull(card.Transform.Find("item/image")?.GameObject.GetComponent<Image>());
        Assert.NotNull(card.Transform.Find("corner")?.GameObject.GetComponent<Image>());
        Assert.NotNull(card.GetComponent<PredictionCardAnimator>());
        var line = s.Instantiate("Prefabs/Common/UILine")!;
        Assert.NotNull(line.GetComponent<CanvasGroup>());
        Assert.NotNull(line.Transform.Find("rect")?.GameObject.GetComponent<Image>());
        Assert.NotNull(s.Instantiate("Prefabs/UIeffect/coin_fly")?.GetComponentInChildren<Image>());

        // Site by site, counted clockwise from the top left; anything else names the first corner.
        string[] bySite = { "角袋1", "中袋1", "角袋2", "角袋4", "中袋2", "角袋3" };
        // Names do not follow site order along the bottom: the walk goes clockwise, so site 3,
        // bottom right, is 角袋4 and site 5, bottom left, is 角袋3.
        for (int site = 0; site < 6; site++)
        {
            Assert.Equal(bySite[site], PocketEventPictures.CornerName(site));
            var corner = PocketEventPictures.Load("Textures/BagEvent/" + bySite[site]);
            Assert.NotNull(corner);
            Assert.Equal(PocketEventPictures.CornerWidth, corner!.Texture.Width);
        }
        Assert.Equal("角袋1", PocketEventPictures.CornerName(6));
        Assert.Equal("角袋1", PocketEventPictures.CornerName(-1));
        // Drawn once: the same picture every time.
        Assert.Same(PocketEventPictures.Load("Textures/BagEvent/coin"), PocketEventPictures.Load("Textures/BagEvent/coin"));
        // An unknown name in a known folder and a known name in an unknown folder both give null,
        // not an exception.
        Assert.Null(PocketEventPictures.Load("Textures/BagEvent/nothing"));
        Assert.Null(PocketEventPictures.Load("Textures/Other/coin"));
        s.Dispose();
    }

    /// <summary>
    /// Table data is two-dimensional; its Y becomes world Z because the table lies in the XZ plane.
    /// </summary>
    private static Vector3 Hole(BagType t) { var c = TableModel.PocketCenters[(int)t]; return new Vector3(c.X, 0, c.Y); }

    private static Vector3 Outward(BagType t) { var o = TablePhysics.PocketOutward((int)t); return new Vector3(o.X, 0, o.Y); }

    // Straight in and from either side, slow and at full power; the cloth at the pocket as placed, and
    // moved and turned as the cloth event sets it (the corners' offsets and turns).
    public static TheoryData<BagType, float, float, bool> Shots()
    {
        var d = new TheoryData<BagType, float, float, bool>();
        // Gives six rows per pocket: three angles at speed 8, a straight shot at 30, then two with
        // the cloth posed. Corner pockets are tried at up to 25 degrees, middle ones at up to 35.
        foreach (var t in Enum.GetValues<BagType>())
        {
            bool corner = TableModel.IsCorner((int)t);
            foreach (float angle in corner ? new[] { 0f, 25f, -25f } : new[] { 0f, 35f, -35f }) d.Add(t, angle, 8f, false);
            d.Add(t, 0f, 30f, false);
            d.Add(t, 0f, 55f, true);
            d.Add(t, corner ? 20f : 30f, 12f, true);
        }
        return d;
    }

    /// <summary>
    /// Indexed by the numeric value of BagType, so the order must match that enum. Offsets are
    /// added to the pocket's own position and turns are in degrees; entries 1 and 4 shift along Z
    /// only, the corners along X and Z.
    /// </summary>
    private static readonly (Vector3 offset, Vector3 euler)[] ClothPoses =
    {
        (new(0.6f, 0, -0.5f), new(0, 310, -90)), (new(0, 0, -0.7f), Vector3.Zero), (new(-0.6f, 0, -0.5f), new(0, 45, -90)),
        (new(0.6f, 0, 0.5f), new(0, 225, -90)), (new(0, 0, 0.7f), new(0, 180, -90)), (new(-0.6f, 0, 0.5f), new(0, 135, -90)),
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void ABallStruckAtAPocketUnderTheClothDoesNotDrop(BagType type, float angle, float speed, bool posed)
    {
        using var t = new TableScene();
        t.Record(GameEvent.TargetBallIntoBag);
        var cloth = t.Scene.Instantiate("Prefabs/pocketEffect/bu")!;
        cloth.Transform.Position = t.Bag(type).intoPos!.Position;
        if (posed)
        {
            var (offset, euler) = ClothPoses[(int)type];
            cloth.Transform.Position += offset;
            cloth.Transform.Rotation = Mathf.Euler(euler);
        }
        // The cloth needs a moment to find and close its pocket, and this must be done before the
        // ball is launched.
        t.Run(0.1f);
        Assert.True(cloth.GetComponent<PocketCloth>()!.Sealed, "the cloth does not close its pocket");

        // Turns the pocket's outward direction about the vertical axis, then starts the ball 5
        // units back along it, so the shot heads for the hole's centre at any angle. At speed 8 it
        // would need about 0.6 s of the 4 s run.
        var dir = Vector3.Transform(Outward(type), Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f));
        var start = Hole(type) - dir * 5f;
        var ball = t.Ball(3, start.X, start.Z);
        t.StartShot();
        ball.rgd.Velocity = dir * speed;
        t.Run(4f);

        // A hard shot comes back off the cloth and may cross the table into another pocket; never this one.
        var pos = ball.Transform.Position;
        // With no pocketing this loop checks nothing, and the block after it requires the ball to
        // be level and within the table's bounds instead.
        foreach (var (_, arg) in t.Events)
            Assert.NotSame(t.Bag(type), Assert.IsType<BallIntoBagParameter>(arg).bagCtl);
        if (t.Events.Count == 0)
        {
            Assert.False(ball.Ball!.IntoBag);
            Assert.True(MathF.Abs(pos.Y) < 0.05f && MathF.Abs(pos.X) < TableModel.HalfLength && MathF.Abs(pos.Z) < TableModel.HalfWidth,
                $"the ball left the table at {pos}");
        }
        // Holds for the rows at speed 8; faster balls may rebound into another pocket.
        if (speed < 10f) Assert.True(t.Events.Count == 0, $"a slow ball was pocketed; it stands at {pos}");
    }

    [Fact]
    public void AClothAwayFromThePocketsOrStillGrowingLeavesTheBallsAlone()
    {
        using var t = new TableScene();
        var ball = t.Ball(5, 0f, 0f);
        var cloth = t.Scene.Instantiate("Prefabs/pocketEffect/bu")!;
        // As the cloth event puts it: in the middle of the table at four times its size.
        cloth.Transform.Position = Vector3.Zero;
        cloth.Transform.LocalScale = new Vector3(4f);
        t.Run(0.5f);
        var pc = cloth.GetComponent<PocketCloth>()!;
        // Away from the pockets there is no pocket index, hence -1, and the cloth must not push
        // the ball lying beneath it.
        Assert.False(pc.Sealed);
        Assert.Equal(-1, pc.Pocket);
        Assert.True(Vector3.Distance(ball.Transform.Position, Vector3.Zero) < 0.01f, $"the ball was pushed to {ball.Transform.Position}");
        // At its pocket but not yet at its own size: still open.
        cloth.Transform.Position = t.Bag(BagType.Top).intoPos!.Position;
        cloth.Transform.LocalScale = new Vector3(1.5f);
        t.Run(0.1f);
        // Pocket is set by position alone, while Sealed also waits for the size: at scale 1.5 the
        // cloth knows its pocket but leaves it open, and at scale 1 it closes it.
        Assert.Equal((int)BagType.Top, pc.Pocket);
        Assert.False(pc.Sealed);
        cloth.Transform.LocalScale = Vector3.One;
        t.Run(0.1f);
        Assert.True(pc.Sealed);
    }

    [Fact]
    public void TheHammersBlowsAndTheGunsShotEndAtRest()
    {
        using var game = new TestGame("pocket art");
        var templates = new TemplateRegistry();
        GameContent.RegisterAll(templates);
        var s = new SceneGraph("PocketArt", templates: templates);
        var host = new Baize.Engine.Hosting.HeadlessHost(s);
        var hammer = s.Instantiate("Prefabs/pocketEffect/hammer")!;
        var gun = s.Instantiate("Prefabs/pocketEffect/gun")!;
        host.Step(2);
        var swing = hammer.Transform.Find("anim/Mallet/Swing")!;
        var ballHit = hammer.Transform.Find("anim/ballHit")!;
        // Taken before the trigger, as the pose the mallet must return to exactly.
        var rest = swing.LocalRotation;
        var anim = hammer.GetComponent<PocketEffectAnimator>()!;
        // The number of blows is set before the trigger, so it is in place when the animation
        // starts.
        anim.SetInteger(PocketEffectAnimator.EffectInt, 4);
        anim.SetTrigger(PocketEffectAnimator.OnceTrigger);
        host.Step(20);
        Assert.True(anim.IsPlaying);
        Assert.NotEqual(rest, swing.LocalRotation);
        // Turns seconds into frames at 60 per second. The cast drops any fraction, and the 5 extra
        // frames, with the 20 already run, carry the host past the end.
        host.Step((int)(PocketEffectAnimator.BlowsSeconds(4) * 60f) + 5);
        Assert.False(anim.IsPlaying);
        Assert.Equal(rest, swing.LocalRotation);
        Assert.Equal(Vector3.One, ballHit.LocalScale);

        var gunAnim = gun.Transform.Find("Model/gun")!.GameObject.GetComponent<PocketEffectAnimator>()!;
        var flash = gun.Transform.Find("Model/gun/Flash")!.GameObject;
        gunAnim.SetTrigger(PocketEffectAnimator.OnceTrigger);
        // The flash must show within 2 frames of the trigger and be gone 40 frames later, about
        // two thirds of a second.
        host.Step(2);
        Assert.True(flash.ActiveSelf, "no flash when the gun fires");
        host.Step(40);
        Assert.False(flash.ActiveSelf);
        Assert.False(gunAnim.IsPlaying);
        s.Dispose();
    }

    [Fact]
    public void EveryGalleryPageBuildsAndRuns()
    {
        foreach (var page in Baize.Game.Scenes.PocketEventGallery.Pages)
        {
            // Each page gets its own game and scene; the using declaration ends with the loop
            // pass, so one page's game is disposed before the next is made.
            using var game = new TestGame("gallery " + page);
            var s = new SceneGraph("Gallery", templates: new TemplateRegistry());
            var host = new Baize.Engine.Hosting.HeadlessHost(s);
            Baize.Game.Scenes.PocketEventGallery.Build(s, page);
            host.Step(5);
            Assert.NotEmpty(s.FindComponents<Camera>());
            s.Dispose();
        }
        using var other = new TestGame("gallery");
        var none = new SceneGraph("Gallery", templates: new TemplateRegistry());
        // An unknown page name must throw instead of leaving an empty scene.
        Assert.Throws<ArgumentException>(() => Baize.Game.Scenes.PocketEventGallery.Build(none, "nothing"));
        none.Dispose();
    }
}
