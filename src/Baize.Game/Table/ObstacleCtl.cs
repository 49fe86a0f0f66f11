using System.Numerics;
using Baize.Engine.Physics;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Data;

namespace Baize.Game.Table;

/// <summary>
/// An obstacle on the table, showing its stage record (shared with the stage, not copied). Anything
/// that starts touching it plays its hit reaction, when it has one; the bounce is the physics'.
/// </summary>
public sealed class ObstacleCtl : Component, ICollisionHandler
{
    public Obstacle? Obstacle { get; private set; }
    /// <summary>Plays the reaction to being hit; may be absent.</summary>
    public ObstacleAnimator? animator { get; private set; }

    protected override void Awake()
    {
        animator ??= GetComponent<ObstacleAnimator>();
    }

    /// <summary>
    /// Stores the record and places the obstacle at (X, 0, Z) turned Rotate.Y degrees about the vertical
    /// (the record's other angles are not used); the record's Scale then takes the model's scale.
    /// </summary>
    public void Init(Obstacle obstacle)
    {
        Obstacle = obstacle;
        Transform.LocalPosition = new Vector3(obstacle.X, 0f, obstacle.Z);
        float y = obstacle.Rotate?.Y ?? 0f;
        Transform.LocalRotation = Baize.Engine.Mathf.Euler(0f, y, 0f);
        var s = Transform.LocalScale;
        obstacle.Scale = new Point3(s.X, s.Y, s.Z);
    }

    /// <summary>Switches off every renderer of the obstacle (its invisible copies for the path prediction).</summary>
    public void HideRenderer()
    {
        foreach (var r in GameObject.GetComponentsInChildren<Renderer>(true)) r.Enabled = false;
    }

    public void OnCollisionEnter(Collision collision)
    {
        animator?.SetTrigger(ObstacleAnimator.HitTrigger);
    }
}
