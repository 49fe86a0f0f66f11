namespace Baize.Engine.Physics;

/// <summary>
/// The names of the 32 collision layers and which layers collide with which. A collider's layer is its
/// GameObject's <see cref="Scene.GameObject.Layer"/>, read at every step, so moving an object to another
/// layer takes effect at the next step. Every pair of layers collides unless
/// <see cref="IgnoreLayerCollision"/> says otherwise. Queries do not consult the matrix, only their mask.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    /// <summary>A mask of every layer.</summary>
    public const int AllLayers = -1;
    /// <summary>The mask a query uses when the caller gives none: every layer.</summary>
    public const int DefaultQueryMask = AllLayers;

    private readonly string[] _names = new string[Count];
    // Bit b of _collides[a] is set when layers a and b collide (kept symmetric).
    private readonly uint[] _collides = new uint[Count];

    public PhysicsLayers()
    {
        for (int i = 0; i < Count; i++) { _names[i] = ""; _collides[i] = uint.MaxValue; }
        _names[0] = "Default";
    }

    /// <summary>
    /// The layers that worlds use when they are given none: the current game's, or, where no game context
    /// is current, fresh layers of the world's own (only layer 0 named, every pair colliding).
    /// </summary>
    public static PhysicsLayers Default => EngineContext.CurrentOrNull?.Layers ?? new PhysicsLayers();

    /// <summary>Names a layer; an empty name leaves it unnamed. Names are case-sensitive.</summary>
    public void SetName(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentNullException.ThrowIfNull(name);
        _names[layer] = name;
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public string LayerToName(int layer) { CheckLayer(layer); return _names[layer]; }

    /// <summary>The number of the layer with that name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++) if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; names that no layer has add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Makes the two layers pass through each other (ignore = true) or collide again (false).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a); CheckLayer(b);
        if (ignore) { _collides[a] &= ~(1u << b); _collides[b] &= ~(1u << a); }
        else { _collides[a] |= 1u << b; _collides[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) { CheckLayer(a); CheckLayer(b); return !Collides(a, b); }

    internal bool Collides(int a, int b) => (_collides[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0..31.");
    }
}
