using System.Collections;
using System.Globalization;
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Engine.Timing;
using Baize.Game.Data;

namespace Baize.Game.Progression.Map;

/// <summary>
/// Draws the path lines between countries point by point, with a little boat sailing along. Each line
/// is a child of <see cref="lineContainer"/> named "start_end" by country ids, 0 being the harbour the
/// journey starts from. While a line draws, <see cref="mask"/> keeps the map from taking touches.
/// </summary>
public sealed class MapLineCtl : Component
{
    /// <summary>Seconds between two points of a line.</summary>
    public const float PointInterval = 0.008f;

    public RectTransform lightPoint = null!;
    public Transform lineContainer = null!;
    public GameObject mask = null!;
    public readonly Dictionary<int, Dictionary<int, MapPathLine>> lineDict = new();
    /// <summary>The line being drawn or shown, or null.</summary>
    public MapPathLine? line { get; private set; }
    public Action? call { get; private set; }
    /// <summary>Whether the line being drawn runs leftwards (the boat faces left).</summary>
    public bool faceLeft { get; private set; }

    private RoutineHandle _drawing;
    private readonly List<Vector2> _points = new();

    /// <summary>Whether a line is being drawn now.</summary>
    public bool IsDrawing => _drawing.IsRunning;

    protected override void Awake() => FileLines();

    /// <summary>Files every child of the container under the two ids of its name.</summary>
    public void FileLines()
    {
        lineDict.Clear();
        foreach (var child in lineContainer.Children)
        {
            var parts = child.GameObject.Name.Split('_');
            var l = child.GameObject.GetComponent<MapPathLine>();
            if (parts.Length != 2 || l == null
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int start)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int end))
            {
                Log.Warning($"Map line \"{child.GameObject.Name}\" is not named start_end by country ids; it is left out.");
                continue;
            }
            if (!lineDict.TryGetValue(start, out var ends)) lineDict[start] = ends = new Dictionary<int, MapPathLine>();
            ends[end] = l;
        }
    }

    public MapPathLine? GetLine(int startID, int endID) =>
        lineDict.TryGetValue(startID, out var ends) && ends.TryGetValue(endID, out var l) ? l : null;

    /// <summary>
    /// Draws the line from startID to endID, then runs call. Countries that no single line joins (a tap
    /// on a country two or more steps along the journey) get the route through the lines between them,
    /// backwards where the journey runs the other way. A pair no route joins is logged and call runs at once.
    /// </summary>
    public void ShowLine(int startID, int endID, Action? call)
    {
        HideLine();
        this.call = call;
        var l = GetLine(startID, endID);
        if (l == null && !TryRoute(startID, endID, _points, out l))
        {
            Log.Error($"The map has no path line from country {startID} to country {endID} (line \"{startID}_{endID}\").");
            this.call = null;
            call?.Invoke();
            return;
        }
        if (GetLine(startID, endID) is { } direct)
        {
            _points.Clear();
            _points.AddRange(direct.points);
        }
        line = l;
        _drawing = StartRoutine(Draw(l!));
    }

    /// <summary>Hides the drawn line, the boat and the mask, and forgets the line.</summary>
    public void HideLine()
    {
        _drawing.Stop();
        if (line == null) return;
        line.Clear();
        line.GameObject.SetActive(false);
        lightPoint.GameObject.SetActive(false);
        mask.SetActive(false);
        line = null;
    }

    private IEnumerator Draw(MapPathLine l)
    {
        l.Clear();
        l.GameObject.SetActive(true);
        lightPoint.GameObject.SetActive(true);
        mask.SetActive(true);
        mask.Transform.SetAsLastSibling();
        // A boat heading left is drawn mirrored (the flat picture's turn about y), so it never sails upside down.
        faceLeft = _points.Count > 1 && _points[0].X > _points[^1].X;
        lightPoint.Transform.LocalScale = new Vector3(faceLeft ? -1f : 1f, 1f, 1f);
        lightPoint.Transform.LocalEulerAngles = Vector3.Zero;
        for (int i = 0; i < _points.Count; i++)
        {
            l.AddPosition(_points[i]);
            lightPoint.AnchoredPosition = _points[i];
            if (i + 1 < _points.Count)
            {
                float heading = Heading(_points[i], _points[i + 1]);
                lightPoint.Transform.LocalEulerAngles = new Vector3(0f, 0f, faceLeft ? heading - 180f : heading);
            }
            yield return Wait.Seconds(PointInterval);
        }
        var done = call;
        call = null;
        done?.Invoke();
    }

    /// <summary>The turn about z (degrees, 0 to 360) that points the boat from a toward b.</summary>
    public static float Heading(Vector2 a, Vector2 b)
    {
        var seg = b - a;
        if (seg == Vector2.Zero) return 0f;
        float angle = MathF.Acos(Math.Clamp(Vector2.Normalize(seg).X, -1f, 1f)) * 180f / MathF.PI;
        return seg.Y < 0f ? 360f - angle : angle;
    }

    // The route through the journey's lines between two countries (forwards or backwards).
    private bool TryRoute(int startID, int endID, List<Vector2> points, out MapPathLine? shownOn)
    {
        shownOn = null;
        points.Clear();
        var order = LocalData_Map.Instance.GetCountryIDOrderList();
        int a = startID == 0 ? -1 : order.IndexOf(startID), b = order.IndexOf(endID);
        if (b < 0 || (a < 0 && startID != 0)) return false;
        int step = b > a ? 1 : -1;
        for (int i = a; i != b; i += step)
        {
            int from = i < 0 ? 0 : order[i], to = order[i + step];
            var forward = GetLine(from, to);
            var back = forward == null ? GetLine(to, from) : null;
            if (forward == null && back == null) { points.Clear(); return false; }
            var src = (forward ?? back)!.points;
            int start = points.Count > 0 ? 1 : 0;
            if (forward != null) for (int k = start; k < src.Count; k++) points.Add(src[k]);
            else for (int k = src.Count - 1 - start; k >= 0; k--) points.Add(src[k]);
            shownOn ??= forward ?? back;
        }
        return points.Count > 0;
    }
}
