using Engine;

namespace Game.Scripting;

/// <summary>One object to switch on or off, in the order of the list that holds it.</summary>
public struct SetActiveObjects
{
    public SceneObject? gameObject;
    public bool state;
}
