using System.Numerics;

namespace Baize.Engine.Rendering;

public enum RenderQueue { Opaque = 2000, Transparent = 3000 }

/// <summary>
/// How a surface looks: a colour and texture, specular highlights, emission, and named colour
/// properties. "_Color" is the main colour and "_TintColor" a tint multiplied over it (the object-ball
/// line is recoloured this way). Texture offset and scale move and repeat the main texture
/// (dashed lines keep their dash length by scaling it to the line's length).
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string TintColorProperty = "_TintColor";
    public const string EmissionColorProperty = "_EmissionColor";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name, Color? color = null, Texture? texture = null)
    {
        Name = name;
        Color = color ?? Color.White;
        MainTexture = texture;
    }

    public string Name { get; set; }
    public Color Color { get => GetColor(ColorProperty); set => _colors[ColorProperty] = value; }
    public Color TintColor { get => GetColor(TintColorProperty); set => _colors[TintColorProperty] = value; }
    public Color Emission { get => _colors.TryGetValue(EmissionColorProperty, out var c) ? c : Color.Black; set => _colors[EmissionColorProperty] = value; }
    public Texture? MainTexture { get; set; }
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Strength of specular highlights, 0 (matte) to 1.</summary>
    public float Specular { get; set; } = 0.2f;
    /// <summary>Blinn-Phong exponent: higher is a smaller, sharper highlight. Default 32.</summary>
    public float Shininess { get; set; } = 32f;
    /// <summary>Rim reflection of the surroundings at grazing angles (lacquer, glass, polished balls), 0..1.</summary>
    public float Reflectivity { get; set; }
    /// <summary>Drawn without lights (lines, effects, glowing lamp shades).</summary>
    public bool Unlit { get; set; }
    public RenderQueue Queue { get; set; } = RenderQueue.Opaque;
    /// <summary>Both sides drawn (leaves, cloth, thin shells).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Colour × tint: what the shader multiplies the texture by.</summary>
    public Color FinalColor => Color * TintColor;

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.White;
    public void SetColor(string property, Color value) => _colors[property] = value;
    public bool HasProperty(string property) => _colors.ContainsKey(property);

    /// <summary>Copies every property of other (not the name).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        _colors.Clear();
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        MainTexture = other.MainTexture; TextureOffset = other.TextureOffset; TextureScale = other.TextureScale;
        Specular = other.Specular; Shininess = other.Shininess; Reflectivity = other.Reflectivity;
        Unlit = other.Unlit; Queue = other.Queue; DoubleSided = other.DoubleSided;
    }

    /// <summary>A copy named after this one with " (Instance)", as renderers make for per-object changes.</summary>
    public Material CreateInstance()
    {
        var m = new Material(Name + " (Instance)");
        m.CopyPropertiesFrom(this);
        return m;
    }

    public override string ToString() => Name;
}
