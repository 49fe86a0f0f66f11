namespace Baize.Game.Core;

/// <summary>
/// A model's animation player driven by named parameters: bools, triggers and ints. A template puts
/// a component implementing it on the object it animates; code that drives it knows the names only.
/// </summary>
public interface IAnimationPlayer
{
    void SetBool(string name, bool value);
    void SetTrigger(string name);
    void SetInteger(string name, int value);
}
