using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Data;

namespace Baize.Game.Aim;

/// <summary>The aim marker (the cue ball's centre at first contact): hidden while it stands off the table.</summary>
public sealed class AimSphere : Component
{
    public MeshRenderer? mr;
    public GameObject? child;

    protected override void Update() => Refresh();

    /// <summary>Shows the marker and its child on the table, hides both off it.</summary>
    public void Refresh()
    {
        bool show = !Tools.OutTable(Transform.LocalPosition);
        if (mr != null) mr.Enabled = show;
        if (child != null && child.ActiveSelf != show) child.SetActive(show);
    }
}
