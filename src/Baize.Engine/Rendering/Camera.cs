using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;

namespace Baize.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>A sky gradient (<see cref="Camera.SkyTop"/> to <see cref="Camera.BackgroundColor"/>).</summary>
    Skybox,
    SolidColor,
    /// <summary>Only depth is cleared: the camera draws over the cameras before it.</summary>
    Depth,
    Nothing,
}

/// <summary>A rectangle in normalised viewport units (0..1), origin at the top-left of the window.</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewRect Full = new(0, 0, 1, 1);
}

/// <summary>A ray with a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// Looks along its object's +Z with +Y up (left-handed, like the transforms) and draws the layers in
/// its <see cref="CullingMask"/> into its viewport. Cameras draw in order of <see cref="Depth"/>, lowest
/// first. Screen points are window pixels with the origin at the top-left (as the pointer reports
/// them); a screen point's z is the distance in front of the camera, in world units.
/// </summary>
public sealed class Camera : Component
{
    private float _depth;
    private ViewRect _rect = ViewRect.Full;

    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);
    /// <summary>The sky colour straight up, for <see cref="CameraClearFlags.Skybox"/>.</summary>
    public Color SkyTop { get; set; } = new(0.42f, 0.58f, 0.78f);
    /// <summary>Bit n set: objects on layer n are drawn. −1 draws every layer.</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>When true, the active <see cref="CameraRig"/> with the highest priority poses this camera.</summary>
    public bool FollowsRig { get; set; }

    public float Depth
    {
        get => _depth;
        set { _depth = value; if (GameObject != null && IsActiveAndEnabled) RenderRegistry.For(Scene).Resort(this); }
    }

    /// <summary>The part of the window drawn into, normalised, origin top-left.</summary>
    public ViewRect Rect { get => _rect; set => _rect = value; }

    /// <summary>
    /// The narrowest shape (width / height) at which a camera that fills the window still keeps its
    /// height of view. Views are framed for 16:9 (the default); in a narrower window (4:3, 5:4) such a
    /// camera sees more above and below instead of losing the sides, so the whole table stays in view.
    /// A camera drawing into part of the window keeps its framing. 0 turns it off.
    /// </summary>
    public float MinAspect { get; set; } = 16f / 9f;

    /// <summary>How many times its set height of view the camera shows at this shape: 1, or more in a window narrower than <see cref="MinAspect"/>.</summary>
    public float ViewStretch(float aspect) =>
        MinAspect > 0f && aspect > 0f && aspect < MinAspect && _rect == ViewRect.Full ? MinAspect / aspect : 1f;

    /// <summary>Half the height of view at this shape: world units (orthographic) or the tangent of half the vertical angle.</summary>
    public float HalfHeightOfView(float aspect) =>
        (Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f)) * ViewStretch(aspect);

    /// <summary>The window size used by the conversions: the host's input screen size, or 1280 × 720.</summary>
    public Vector2 ScreenSize => Scene.GetService<InputState>()?.ScreenSize ?? new Vector2(1280, 720);

    public bool RendersLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    protected internal override void OnEnable() => RenderRegistry.For(Scene).Add(this);
    protected internal override void OnDisable() => RenderRegistry.For(Scene).Remove(this);

    /// <summary>Copies every camera setting of other (not the transform).</summary>
    public void CopyFrom(Camera other)
    {
        Orthographic = other.Orthographic; OrthographicSize = other.OrthographicSize; FieldOfView = other.FieldOfView;
        NearClip = other.NearClip; FarClip = other.FarClip; ClearFlags = other.ClearFlags; BackgroundColor = other.BackgroundColor;
        SkyTop = other.SkyTop; CullingMask = other.CullingMask; FollowsRig = other.FollowsRig; Rect = other.Rect; Depth = other.Depth;
        MinAspect = other.MinAspect;
    }

    /// <summary>The viewport in window pixels: x, y of its top-left corner, width, height.</summary>
    public (float X, float Y, float W, float H) PixelRect(Vector2 screen) =>
        (_rect.X * screen.X, _rect.Y * screen.Y, MathF.Max(1f, _rect.Width * screen.X), MathF.Max(1f, _rect.Height * screen.Y));

    public float Aspect(Vector2 screen) { var r = PixelRect(screen); return r.W / r.H; }

    /// <summary>World to camera space (x right, y up, z forward), ignoring the transform's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, ScreenSize);

    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screen)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        var (px, py, pw, ph) = PixelRect(screen);
        float aspect = pw / ph, nx, ny;
        float hv = HalfHeightOfView(aspect);
        if (Orthographic)
        {
            nx = c.X / (hv * aspect);
            ny = c.Y / hv;
        }
        else
        {
            float t = hv;
            float z = MathF.Abs(c.Z) < 1e-7f ? 1e-7f : c.Z;
            nx = c.X / (z * t * aspect);
            ny = c.Y / (z * t);
        }
        return new Vector3(px + (nx + 1f) / 2f * pw, py + (1f - ny) / 2f * ph, c.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(screen, ScreenSize);

    /// <summary>The world point under screen (x, y) at distance screen.z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, Vector2 size)
    {
        var (px, py, pw, ph) = PixelRect(size);
        float aspect = pw / ph;
        float nx = (screen.X - px) / pw * 2f - 1f;
        float ny = 1f - (screen.Y - py) / ph * 2f;
        Vector3 c;
        float hv = HalfHeightOfView(aspect);
        if (Orthographic) c = new Vector3(nx * hv * aspect, ny * hv, screen.Z);
        else
        {
            float t = hv;
            c = new Vector3(nx * t * aspect * screen.Z, ny * t * screen.Z, screen.Z);
        }
        return Transform.Position + Vector3.Transform(c, Transform.Rotation);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, ScreenSize);

    /// <summary>The ray from the near plane through the screen point, into the scene.</summary>
    public Ray ScreenPointToRay(Vector2 screen, Vector2 size)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClip), size);
        if (Orthographic) return new Ray(near, Transform.Forward);
        var far = ScreenToWorldPoint(new Vector3(screen, NearClip + 1f), size);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>
    /// The view matrix for OpenGL (row-vector convention): camera space with z mirrored, so the
    /// left-handed world is seen through a right-handed eye looking down −Z.
    /// </summary>
    public Matrix4x4 GlViewMatrix => WorldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>The OpenGL projection (row-vector convention, depth −1..1).</summary>
    public Matrix4x4 GlProjectionMatrix(float aspect)
    {
        float n = NearClip, f = FarClip;
        if (Orthographic)
        {
            float h = HalfHeightOfView(aspect), w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / HalfHeightOfView(aspect);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }
}

/// <summary>Moves points between cameras: the scene camera and the interface camera.</summary>
public sealed class PositionTranslater
{
    /// <summary>
    /// The point's screen position under source, with its depth dropped (0), turned back into a world
    /// point under target.
    /// </summary>
    public static Vector3 CalculateWorldPosition(Camera source, Vector3 worldPoint, Camera target)
    {
        var s = source.WorldToScreenPoint(worldPoint);
        return target.ScreenToWorldPoint(new Vector3(s.X, s.Y, 0f));
    }

    /// <summary>As <see cref="CalculateWorldPosition"/> but keeping the screen depth.</summary>
    public static Vector3 CalculateWorldPositionKeepDepth(Camera source, Vector3 worldPoint, Camera target)
    {
        var s = source.WorldToScreenPoint(worldPoint);
        return target.ScreenToWorldPoint(s);
    }
}
