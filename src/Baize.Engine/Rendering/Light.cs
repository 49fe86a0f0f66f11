using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Engine.Rendering;

public enum LightType { Directional, Point }

/// <summary>
/// A light: directional (shines along its object's +Z) or a point light with a range. The shader
/// takes the first four enabled lights; the first directional one is the key light that places
/// the blob shadows.
/// </summary>
public sealed class Light : Component
{
    public const int MaxLights = 4;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Distance at which a point light has faded out, world units.</summary>
    public float Range { get; set; } = 30f;

    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() { var l = RenderRegistry.For(Scene).Lights; if (!l.Contains(this)) l.Add(this); }
    protected internal override void OnDisable() => RenderRegistry.For(Scene).Lights.Remove(this);
}

/// <summary>Scene-wide lighting: the ambient light from the sky and the ground.</summary>
public sealed class RenderSettings
{
    public Color AmbientSky { get; set; } = new(0.36f, 0.38f, 0.42f);
    public Color AmbientGround { get; set; } = new(0.16f, 0.14f, 0.12f);
    /// <summary>The colour that shiny surfaces reflect at grazing angles.</summary>
    public Color ReflectionColor { get; set; } = new(0.85f, 0.85f, 0.9f);

    public static RenderSettings For(SceneGraph scene) => scene.GetOrAddService(_ => new RenderSettings());
}

public enum BlobShape { Circle, Rectangle }

/// <summary>
/// A soft contact shadow drawn flat on a horizontal surface below its object: a disc under a ball,
/// a soft rectangle under a table. Cheap, and it grounds objects without a shadow map. It is a
/// renderer, so hiding an object's renderers hides its shadow too.
/// </summary>
public sealed class BlobShadow : Renderer
{
    public BlobShape Shape { get; set; } = BlobShape.Circle;
    /// <summary>Size on the ground (x, z) in world units.</summary>
    public Vector2 Size { get; set; } = new(1.2f, 1.2f);
    /// <summary>World height of the surface the shadow lies on.</summary>
    public float GroundHeight { get; set; } = -0.5f;
    /// <summary>Darkness at the centre, 0..1.</summary>
    public float Opacity { get; set; } = 0.6f;
    /// <summary>How far the shadow slides away from the key light per unit of height above the ground.</summary>
    public float LightOffset { get; set; } = 0.25f;
    /// <summary>Shadows further above their ground than this fade out (a falling ball's shadow vanishes).</summary>
    public float FadeHeight { get; set; } = 3f;

    protected internal override void OnEnable() { var l = RenderRegistry.For(Scene).Shadows; if (!l.Contains(this)) l.Add(this); }
    protected internal override void OnDisable() => RenderRegistry.For(Scene).Shadows.Remove(this);
}
