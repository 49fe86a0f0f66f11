using Baize.Engine.Scene;

namespace Baize.Engine.Rendering;

/// <summary>
/// Base of everything that draws: enabled renderers on active objects register with the scene's
/// <see cref="RenderRegistry"/>; the object's layer decides which cameras see them.
/// </summary>
public abstract class Renderer : Component
{
    private Material? _material;
    private Material? _sharedMaterial;

    /// <summary>The material shared with other renderers (changing it changes them all).</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set { _sharedMaterial = value; _material = null; }
    }

    /// <summary>This renderer's own material: made from the shared one (named "… (Instance)") on first use.</summary>
    public Material? Material
    {
        get
        {
            if (_material == null && _sharedMaterial != null) _material = _sharedMaterial.CreateInstance();
            return _material;
        }
        set { _material = value; }
    }

    /// <summary>The material the renderer draws with: its own if one was made, else the shared one.</summary>
    public Material? DrawMaterial => _material ?? _sharedMaterial;

    /// <summary>Drawn later within its queue (higher on top among transparent things).</summary>
    public int SortingOrder { get; set; }

    public int Layer => GameObject.Layer;

    protected internal override void OnEnable() => RenderRegistry.For(Scene).Add(this);
    protected internal override void OnDisable() => RenderRegistry.For(Scene).Remove(this);
}

/// <summary>Draws a <see cref="Mesh"/> with a material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshRenderer() { }
    public MeshRenderer(Mesh mesh, Material material) { Mesh = mesh; SharedMaterial = material; }

    public Mesh? Mesh { get; set; }
}

/// <summary>The scene service that lists what is drawn: cameras, lights, renderers, shadows.</summary>
public sealed class RenderRegistry
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<MeshRenderer> Meshes = new();
    internal readonly List<Renderer> Effects = new(); // lines, trails, particles
    internal readonly List<BlobShadow> Shadows = new();

    public static RenderRegistry For(SceneGraph scene) => scene.GetOrAddService(_ => new RenderRegistry());

    public IReadOnlyList<Camera> AllCameras => Cameras;
    public IReadOnlyList<MeshRenderer> MeshRenderers => Meshes;
    public IReadOnlyList<Renderer> EffectRenderers => Effects;
    public IReadOnlyList<Light> AllLights => Lights;

    internal void Add(Renderer r)
    {
        if (r is MeshRenderer m) { if (!Meshes.Contains(m)) Meshes.Add(m); }
        else if (!Effects.Contains(r)) Effects.Add(r);
    }

    internal void Remove(Renderer r)
    {
        if (r is MeshRenderer m) Meshes.Remove(m); else Effects.Remove(r);
    }

    internal void Add(Camera c)
    {
        if (Cameras.Contains(c)) return;
        int i = 0;
        while (i < Cameras.Count && Cameras[i].Depth <= c.Depth) i++;
        Cameras.Insert(i, c);
    }

    internal void Remove(Camera c) => Cameras.Remove(c);

    /// <summary>Keeps cameras ordered by depth after one changed.</summary>
    internal void Resort(Camera c) { if (Cameras.Remove(c)) Add(c); }
}
