using System.Numerics;
using Baize.Engine;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;

namespace Baize.Game.Aim;

/// <summary>An aim line (the cue ball's, or the struck object ball's) with its marker and its continuation off a cushion.</summary>
public sealed class LineCtl : Component
{
    public bool mainBallLine;
    public LineRenderer line = null!;
    public GameObject? aimSphere;
    public LineRenderer? reflexLine;
    public Material? material;
    public float startWidth, endWidth;
    public Color startColor, endColor;

    public void SetPoints(Vector3 start, Vector3 end) => throw new NotImplementedException();
    public void Clear() => throw new NotImplementedException();
    public Vector3 GetDire() => throw new NotImplementedException();
}
