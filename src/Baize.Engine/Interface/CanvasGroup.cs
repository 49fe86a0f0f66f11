namespace Baize.Engine.Interface;

/// <summary>
/// Opacity and interactivity of a whole subtree. Children inherit: the effective alpha is the product
/// of the groups above, interactable and blocksRaycasts hold only when every group above allows them
/// (a group with <see cref="IgnoreParentGroups"/> starts afresh).
/// A subtree whose effective alpha is 0 and that is not interactable takes no pointer input at all: a
/// hidden panel never swallows touches meant for what lies below it.
/// </summary>
public sealed class CanvasGroup : Scene.Component
{
    private float _alpha = 1f;

    /// <summary>Opacity 0..1 (clamped). Default 1.</summary>
    public float Alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    /// <summary>Default true.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>Default true. False lets the pointer pass through the subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>The inherited group values at one element.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupState Default = new(1f, true, true);

    /// <summary>False when the pointer passes through (blocksRaycasts off, or transparent and not interactable).</summary>
    public bool TakesPointer => BlocksRaycasts && !(Alpha <= 0f && !Interactable);

    public GroupState Apply(CanvasGroup g) => g.IgnoreParentGroups
        ? new GroupState(g.Alpha, g.Interactable, g.BlocksRaycasts)
        : new GroupState(Alpha * g.Alpha, Interactable && g.Interactable, BlocksRaycasts && g.BlocksRaycasts);

    /// <summary>The state at an object, walking up its ancestors (for one-off queries; the router and renderer fold it down the tree).</summary>
    public static GroupState At(Scene.GameObject go) => Compute(go.Transform);

    private static GroupState Compute(Scene.Transform? t)
    {
        if (t == null) return Default;
        var g = t.GameObject.GetComponent<CanvasGroup>();
        if (g != null && g.Enabled && g.IgnoreParentGroups) return Default.Apply(g);
        var parent = Compute(t.Parent);
        return g != null && g.Enabled ? parent.Apply(g) : parent;
    }
}
