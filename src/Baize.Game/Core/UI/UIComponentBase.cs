using System.Globalization;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Data;

namespace Baize.Game.Core.UI;

/// <summary>
/// An interface element that keeps its running tweens under names (<see cref="twDict"/>). A new tween
/// under a name ends the old one at once, at its final state, and takes its place; when the element is
/// hidden every stored tween is ended the same way and the names are forgotten. So a count-up or a fill
/// started again on the same name always begins where the previous one would have finished.
/// </summary>
public abstract class UIComponentBase : Component
{
    /// <summary>The running tweens by name.</summary>
    public readonly Dictionary<string, Tween> twDict = new();

    private readonly List<Tween> _ending = new();
    private long _unnamed;

    /// <summary>
    /// Stores tw under key, ending (completing) a tween already stored there. Without a key the tween
    /// gets a name of its own from the current time and a running count, so two unnamed tweens never
    /// end each other. Returns tw.
    /// </summary>
    public T AddTweener<T>(T tw, string? key = null) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tw);
        key ??= Tools.GetTimeStamp().ToString(CultureInfo.InvariantCulture) + "#" + (++_unnamed).ToString(CultureInfo.InvariantCulture);
        if (twDict.TryGetValue(key, out var old) && !ReferenceEquals(old, tw))
        {
            twDict.Remove(key);
            old.Complete();
        }
        twDict[key] = tw;
        return tw;
    }

    /// <summary>Ends every stored tween at its final state and forgets them all.</summary>
    public void CompleteAllTweeners()
    {
        if (twDict.Count == 0) return;
        _ending.Clear();
        foreach (var tw in twDict.Values) _ending.Add(tw);
        twDict.Clear();
        foreach (var tw in _ending) tw.Complete();
        _ending.Clear();
    }

    /// <summary>Hiding the element ends its tweens; a subclass that overrides this calls the base.</summary>
    protected override void OnDisable() => CompleteAllTweeners();
}
