using System.Numerics;
using Baize.Engine;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Data;

namespace Baize.Game.Aim;

/// <summary>
/// An aim line: the cue ball's (<see cref="mainBallLine"/>, ending at the marker where the cue ball will
/// touch the first thing in its path) or the struck object ball's. Where the line runs into a cushion,
/// <see cref="reflexLine"/> shows its mirrored continuation. The line stops half a ball short of its end.
/// </summary>
public sealed class LineCtl : Component
{
    public bool mainBallLine;
    public LineRenderer line = null!;
    public GameObject? aimSphere;
    public LineRenderer? reflexLine;
    public Material? material;
    public float startWidth, endWidth;
    public Color startColor, endColor;

    private readonly Vector3[] _two = new Vector3[2];

    protected override void Awake()
    {
        if (line == null) line = GetComponent<LineRenderer>()!;
        if (line == null) throw new InvalidOperationException($"The aim line '{Name}' has no line renderer.");
        startWidth = line.StartWidth; endWidth = line.EndWidth;
        startColor = line.StartColor; endColor = line.EndColor;
    }

    /// <summary>Draws the line from start toward end (stopping 0.5 short), places the marker at end and the continuation off a cushion.</summary>
    public void SetPoints(Vector3 start, Vector3 end)
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        float dist = Vector3.Distance(start, end);
        var d = AimMath.SafeNormalize(end - start);
        _two[0] = start;
        _two[1] = start + d * MathF.Max(dist - 0.5f, 0f);
        line.SetPositions(_two);
        if (mainBallLine) ApplyContrast();
        if (aimSphere != null) aimSphere.Transform.Position = end;
        if (!mainBallLine)
        {
            line.EndColor = endColor;
            line.EndWidth = endWidth;
        }
        if (reflexLine == null) return;
        reflexLine.PositionCount = 0;
        if (d == Vector3.Zero) return;

        float init = LocalData_Cue.GetTargetBallInitLength(AimMath.TelescopeLevel) + LocalData_Cue.Instance.TargetBallExtraLength;
        float reach = mainBallLine ? 100f : init;
        if (!Tools.SphereCast(Scene, start, d, out var hit, reach) || hit.Collider?.Tag != "Edge") return;

        var n = hit.Normal;
        var r = AimMath.SafeNormalize(AimMath.RotateY(n, Tools.Angle_360(-d, n)));
        var rs = hit.Point + n * 0.5f;
        float rest = mainBallLine ? init : MathF.Max(init - hit.Distance, 0f);
        var re = rs + r * rest;
        if (rest > 0f && r != Vector3.Zero && Tools.SphereCast(Scene, rs, r, out var hit2, rest)) re = rs + r * hit2.Distance;

        _two[0] = mainBallLine ? rs : line.GetPosition(1);
        _two[1] = re;
        reflexLine.SetPositions(_two);
        if (material != null) material.TextureScale = new Vector2(Vector3.Distance(_two[0], _two[1]), 1f);
        if (!mainBallLine)
        {
            // A line that bounces on does not fade toward the cushion.
            line.EndColor = line.StartColor;
            line.EndWidth = line.StartWidth;
        }
    }

    /// <summary>The high-contrast aim line: bright yellow, opaque and half as wide again; otherwise the line's own looks.</summary>
    public static readonly Color HighContrastColor = new(1f, 0.9f, 0.05f);
    public const float HighContrastWidth = 1.6f;

    private void ApplyContrast()
    {
        bool high = Baize.Game.Core.GameContext.CurrentOrNull?.State<Baize.Game.Core.Settings.PlayerSettings>().Access.HighContrastAim ?? false;
        var sc = high ? HighContrastColor : startColor;
        var ec = high ? HighContrastColor : endColor;
        float sw = high ? startWidth * HighContrastWidth : startWidth, ew = high ? endWidth * HighContrastWidth : endWidth;
        if (line.StartColor != sc) line.StartColor = sc;
        if (line.EndColor != ec) line.EndColor = ec;
        if (line.StartWidth != sw) line.StartWidth = sw;
        if (line.EndWidth != ew) line.EndWidth = ew;
        if (reflexLine != null)
        {
            var rc = high ? HighContrastColor : Color.White.WithAlpha(0.75f);
            if (reflexLine.StartColor != rc) reflexLine.StartColor = rc;
        }
    }

    /// <summary>Hides the line: deactivated, no points.</summary>
    public void Clear()
    {
        line.PositionCount = 0;
        if (reflexLine != null) reflexLine.PositionCount = 0;
        GameObject.SetActive(false);
    }

    /// <summary>The line's direction when it has exactly two points, else zero.</summary>
    public Vector3 GetDire() =>
        line.PositionCount == 2 ? AimMath.SafeNormalize(line.GetPosition(1) - line.GetPosition(0)) : Vector3.Zero;
}
