using System.Globalization;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core.Locale;
using Baize.Game.Data;

namespace Baize.Game.Editor;

using Ball = Baize.Game.Data.Ball;

/// <summary>New stages and their first ball.</summary>
public static class StageEditorFactory
{
    /// <summary>A stage of that type and id with an empty ball list and no obstacles.</summary>
    public static Stage CreateStage(StageType type, int id) => new()
    {
        StageID = id,
        Type = type,
        BallList = new List<Ball>(),
        StartBagReward = BagType.LeftTop,
        ObstacleList = new List<Obstacle>(),
    };

    /// <summary>The cue ball of a new stage: number 0, id 0, at the middle, turned a random 20 to 50 degrees.</summary>
    public static Ball CreateDefaultBall(Random random) => new()
    {
        ID = 0,
        Number = 0,
        Point = new Point3(0f, 0f, 0f),
        Rotate = new Point3(20f + (float)random.NextDouble() * 30f, 0f, 0f),
    };

    public static Ball CreateBall(int number) => new() { Number = number };

    /// <summary>The object ball a new stage starts with: number 1, id 1, five units right of the middle.</summary>
    public static Ball CreateFirstObjectBall() => new() { ID = 1, Number = 1, Point = new Point3(5f, 0f, 0f), Rotate = new Point3() };
}

/// <summary>One stage of the list: its id (or "new") and, for a special stage that has one, its preview picture.</summary>
public sealed class StageComponent : Component
{
    public Button? button;
    public Text? text;
    public Image? preview;
    public int stageID { get; private set; }
    public Action<int>? onClick;

    public void Init(int id, string label, Sprite? picture, Action<int> click)
    {
        stageID = id;
        onClick = click;
        Strings.SetPlain(text, label);
        if (preview != null)
        {
            preview.Sprite = picture;
            preview.GameObject.SetActive(picture != null);
        }
        button?.OnClick.RemoveAllListeners();
        button?.OnClick.AddListener(() => onClick?.Invoke(stageID));
    }
}

/// <summary>
/// The list of stages of one type: an item per stage in list order and a last item "new"; the switch
/// turns to the other type's list (tinted green for special stages).
/// </summary>
public sealed class StageListComponent : Component
{
    public const int NewItemID = -1;
    public const float ItemWidth = 180f, ItemHeight = 110f, Gap = 16f;
    public const int Columns = 8;

    public RectTransform? content;
    public Button? closeBtn, switchBtn, newBtn;
    public Image? tint;
    public Text? text_title;
    public Func<Transform, StageComponent>? itemPrefab;
    public readonly List<StageComponent> items = new();
    public bool IsOpen => GameObject.ActiveSelf;

    private StageEditor? _editor;
    private Action<int>? _onStage;
    private Action? _onNew, _onSwitch, _onClose;

    protected override void Awake()
    {
        closeBtn?.OnClick.AddListener(() => _onClose?.Invoke());
        switchBtn?.OnClick.AddListener(() => _onSwitch?.Invoke());
        newBtn?.OnClick.AddListener(() =>
        {
            // The footer's button makes the stage and opens it at once.
            if (_editor == null) return;
            int id = _editor.CreateNewStage();
            if (id >= 0) _editor.EnterEditorMode(id);
        });
    }

    public void Open(StageEditor editor, StageType type, List<Stage> stages)
    {
        _editor = editor;
        _onStage = id => editor.EnterEditorMode(id);
        _onNew = OnNew;
        _onSwitch = editor.SwitchStageType;
        _onClose = Close;
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (tint != null) tint.Color = type == StageType.Special ? new Color(0.55f, 1f, 0.6f) : Color.White;
        Strings.Set(text_title, type == StageType.Special ? "Special stages" : "Normal stages");
        Clear();
        foreach (var s in stages) Add(s.StageID, s.StageID.ToString(CultureInfo.InvariantCulture), StagePreview.Sprite(type, s));
        Add(NewItemID, Strings.T("new"), null);
        Layout();
    }

    private void OnNew()
    {
        if (_editor == null) return;
        int id = _editor.CreateNewStage();
        if (id < 0) return;
        _editor.OpenStageListWindow();
    }

    private void Add(int id, string label, Sprite? picture)
    {
        if (itemPrefab == null || content == null) return;
        var item = itemPrefab(content.Transform);
        item.Init(id, label, picture, i => { if (i == NewItemID) _onNew?.Invoke(); else _onStage?.Invoke(i); });
        items.Add(item);
    }

    private void Layout()
    {
        for (int i = 0; i < items.Count; i++)
        {
            int row = i / Columns, col = i % Columns;
            var rt = items[i].GetComponent<RectTransform>()!;
            rt.AnchoredPosition = new Vector2(col * (ItemWidth + Gap) - (Columns - 1) * (ItemWidth + Gap) / 2f, -row * (ItemHeight + Gap) - Gap);
        }
        if (content != null)
            content.SizeDelta = new Vector2(content.SizeDelta.X, ((items.Count + Columns - 1) / Columns) * (ItemHeight + Gap) + Gap);
    }

    /// <summary>The item of a stage (or "new" for <see cref="NewItemID"/>).</summary>
    public StageComponent? Item(int id) => items.Find(i => i.stageID == id);

    private void Clear()
    {
        foreach (var i in items) GameObject.Destroy(i.GameObject);
        items.Clear();
    }

    /// <summary>Hides the list and forgets its four callbacks.</summary>
    public void Close()
    {
        GameObject.SetActive(false);
        _onStage = null; _onNew = null; _onSwitch = null; _onClose = null;
        Clear();
    }
}

/// <summary>A palette button that adds a ball of its number.</summary>
public sealed class SampleBall : Component
{
    public int ballNumber;
    public StageEditor? editor;

    public void OnClick() => editor?.OnSampleBallClicked(ballNumber);
}

/// <summary>The ball palette.</summary>
public sealed class SampleBallsContainer : Component
{
    public Transform? ballContainer;
    public readonly List<SampleBall> balls = new();
}

/// <summary>A palette button that adds an obstacle of its type.</summary>
public sealed class SampleObstacle : Component
{
    public int obstacleType;
    public StageEditor? editor;

    public void OnClick() => editor?.OnSampleObstacleClicked(obstacleType);
}

/// <summary>The obstacle palette: one button per obstacle type the game has a model for.</summary>
public sealed class SampleObstacleContainer : Component
{
    public int maxCount = 116;
    public Transform? root;
    public readonly List<SampleObstacle> obstacles = new();
}

/// <summary>
/// The marker over the selected object: a ring on the interface that follows the object's point on the
/// table as the top view shows it, fading to clear and back every half second.
/// </summary>
public sealed class EditorHand : Component
{
    public const float FadePeriod = 0.5f;
    public Image? image;
    /// <summary>The table point to mark; none hides the ring.</summary>
    public Vector3? target;

    protected override void Update()
    {
        if (image == null) return;
        if (target is not { } p || !Tools.UIFollowWorldPoint(GetComponent<RectTransform>()!, p))
        {
            image.Enabled = false;
            return;
        }
        image.Enabled = true;
        float phase = (float)(Scene.Clock.Time % (2 * FadePeriod)) / FadePeriod;
        var c = image.Color;
        image.Color = new Color(c.R, c.G, c.B, phase < 1f ? 1f - phase : phase - 1f);
    }

    /// <summary>A ring picture, made once per screen.</summary>
    public static Sprite RingSprite(int size = 96, float width = 8f)
    {
        var tex = new UiTexture(size, size, UiPixelFormat.Rgba32, "editor hand");
        float r = size / 2f - 1f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - size / 2f) * (x + 0.5f - size / 2f) + (y + 0.5f - size / 2f) * (y + 0.5f - size / 2f));
                float a = Math.Clamp(MathF.Min(r - d, d - (r - width)) + 0.5f, 0f, 1f);
                int i = (y * size + x) * 4;
                tex.Pixels[i] = tex.Pixels[i + 1] = tex.Pixels[i + 2] = 255;
                tex.Pixels[i + 3] = (byte)(a * 255f);
            }
        tex.MarkChanged();
        return new Sprite(tex, name: tex.Name);
    }
}
