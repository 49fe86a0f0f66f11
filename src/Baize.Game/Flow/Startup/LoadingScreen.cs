/*
 * Builds the loading screen's objects in code and wires them to the Loading component that runs
 * the start-up. ScreenLoader reaches Build through Definition, and Build returns the component so
 * that configure can work on it. Build makes the camera and canvas, then the texts, balls and bar,
 * and hands the percentage label and the bar's fill to Loading, whose Update rewrites them as the
 * progress rises. The camera and canvas are root objects created during activation, so
 * ScreenLoader records them and destroys them when the next screen is activated.
 */
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using System.Globalization;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Scenes.Content;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// The loading screen "Loading": the game's name over a row of balls, a progress bar with its
/// percentage, and a hint for the first shot. Its <see cref="Loading"/> component runs the start-up.
/// Object tree: "LoadingCamera", and the canvas "LoadingCanvas" with "Loading".
/// </summary>
public static class LoadingScreen
{
    public const string Hint = "Drag the table or turn the wheel to aim, then hold Space and let go to strike.";

    /// <summary>
    /// The list of preparation steps is empty, so a background load reaches 0.9 on its first frame.
    /// configure runs as soon as Build returns, which is early enough to subscribe to Failed:
    /// Loading waits 0.2 s before its first table.
    /// </summary>
    public static ScreenDefinition Definition(Action<Loading>? configure = null) =>
        new(ScreenLoader.LoadingScene, Array.Empty<Action<SceneGraph>>(), s => configure?.Invoke(Build(s)));

    public static Loading Build(SceneGraph scene)
    {
        // Something must clear the window under the interface.
        var camGo = scene.CreateObject("LoadingCamera");
        // A culling mask of 0 selects no layer, so the camera draws no scene objects and only
        // fills the window with the colour.
        camGo.AddComponent(new Camera { ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = Hex("#10163A"), CullingMask = 0 });

        var canvas = Canvas.Create(scene, "LoadingCanvas", sortingOrder: 5);
        var root = Ui.Element(canvas.Transform, "Loading").Stretch();
        var bg = root.GameObject.AddComponent(new Image { Color = Color.White });
        bg.Gradient = new UiGradient(Hex("#3A52A8"), Hex("#10163A"));

        var title = Ui.Text(root.Transform, "text_title", Strings.T("BAIZE"), 190f, Hex("#FFE27A"));
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1200, 220), new Vector2(0, 250));
        title.Shadow = new TextShadow(new Color(0.05f, 0.08f, 0.25f, 0.9f), new Vector2(0, -9));
        var subtitle = Ui.Text(root.Transform, "text_subtitle", Strings.T("TRICK-SHOT BILLIARDS"), 46f, Hex("#D8E2FF"));
        subtitle.FontStyle = FontStyle.Bold;
        subtitle.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1200, 60), new Vector2(0, 120));

        // A rack of balls.
        int[] numbers = { 1, 9, 8, 3, 0 };
        // Centres run from x = -260 to 260 in steps of 130, so five balls sit centred on the
        // screen; at 104 wide they leave gaps of 26.
        for (int i = 0; i < numbers.Length; i++)
            BallBadge(root.Transform, numbers[i], new Vector2(-260 + 130 * i, -20), 104f);

        var bar = ProgressBar(root.Transform, new Vector2(960, 56), new Vector2(0, -250), out var fill);
        // "0%" stands only until Loading's first Update: its last shown percent starts at -1, so
        // it writes the label then even at 0.
        var label = Ui.Text(bar.Transform, "text", "0%", 36f, Color.White);
        label.FontStyle = FontStyle.Bold;
        label.RectTransform.Stretch();
        label.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        var loadingText = Ui.Text(root.Transform, "text_loading", Strings.T("Loading..."), 34f, Hex("#C9D4FF"));
        loadingText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(960, 50), new Vector2(0, -190));
        var hint = Ui.Text(root.Transform, "text_hint", "", 30f, Hex("#D8E2FF"));
        // The hint goes in as argument {0}, which keeps the colour markup out of the Hint
        // constant.
        Strings.Set(hint, "<color=#FFE27A>Tip:</color> {0}", Hint);
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(1600, 50), new Vector2(0, 80));

        // Label and fill are set in the initialiser, so Loading already holds both when it is
        // attached.
        return root.GameObject.AddComponent(new Loading { text = label, img_progress = fill });
    }

    /// <summary>A rounded dark track with a gradient fill that grows from the left; returns the track, fill through out.</summary>
    public static Image ProgressBar(Transform parent, Vector2 size, Vector2 pos, out Image fill)
    {
        var track = Ui.Image(parent, "progress", ProceduralSprites.RoundedRect(28, 4, Hex("#6F8EF0")), Hex("#0C1130"));
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), size, pos);
        track.RaycastTarget = false;
        var area = Ui.Element(track.Transform, "Fill Area").Stretch();
        // On a stretched element this is relative to the parent: 14 less each way, a rim of 7 per
        // side. A 960 by 56 track leaves 946 by 42 for the fill.
        area.SizeDelta = new Vector2(-14, -14);
        fill = Ui.Image(area.Transform, "img_progress", ProceduralSprites.RoundedRect(22), Color.White, ImageType.Sliced);
        // Replaces the Sliced type given above, because FillAmount works on a Filled image.
        // Loading sets it to progress / 100, so 45 percent gives 0.45.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RectTransform.Stretch();
        fill.Gradient = new UiGradient(Hex("#FFE066"), Hex("#FF8A3C"));
        fill.RaycastTarget = false;
        return track;
    }

    /// <summary>A pool ball drawn flat: its colour (a band for 9 to 15), a white spot with the number, a highlight.</summary>
    public static Image BallBadge(Transform parent, int number, Vector2 pos, float size)
    {
        // The shadow is a sibling of the ball, not its child, so moving or hiding the returned
        // image leaves the shadow where it is.
        var shadow = Ui.Image(parent, "ball_shadow", ProceduralSprites.SoftShadow(24, 20), new Color(0, 0, 0, 0.45f));
        shadow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 1.2f, size * 0.5f), pos + new Vector2(0, -size * 0.5f));
        shadow.RaycastTarget = false;
        var color = PoolTextures.BallColor(number);
        bool striped = number >= 9 && number <= 15;
        // A striped ball starts as a disc in ball 0's colour and gets its own colour from the
        // band: 9 has a band, while 8 is a full disc of its colour.
        var ball = Ui.Image(parent, "ball_" + number, ProceduralSprites.Circle(128), striped ? PoolTextures.BallColor(0) : color);
        ball.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), pos);
        ball.RaycastTarget = false;
        if (striped)
        {
            var band = Ui.Image(ball.Transform, "band", ProceduralSprites.RoundedRect(20), color);
            band.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 0.96f, size * 0.5f), Vector2.Zero);
            band.RaycastTarget = false;
        }
        // Ball 0 gets neither spot nor number, only the highlight.
        if (number > 0)
        {
            var spot = Ui.Image(ball.Transform, "spot", ProceduralSprites.Circle(64), PoolTextures.BallColor(0));
            spot.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 0.46f, size * 0.46f), Vector2.Zero);
            spot.RaycastTarget = false;
            var num = Ui.Text(spot.Transform, "text", number.ToString(CultureInfo.InvariantCulture), size * 0.28f, new Color(0.08f, 0.08f, 0.1f));
            num.FontStyle = FontStyle.Bold;
            num.RectTransform.Stretch();
        }
        // Sizes and offsets scale with the ball: at 104 the highlight's centre lies about 19 left
        // of and 27 above the ball's centre.
        var shine = Ui.Image(ball.Transform, "shine", ProceduralSprites.Circle(64), new Color(1f, 1f, 1f, 0.45f));
        shine.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 0.4f, size * 0.28f), new Vector2(-size * 0.18f, size * 0.26f));
        shine.RaycastTarget = false;
        return ball;
    }
}
