using Engine;

namespace Game.Scripting;

/// <summary>The plain hand-over of the small chain elements.</summary>
static class ChainElement
{
    /// <summary>Activates the next element of the chain and removes this one; the last element stays.</summary>
    public static void ActivateNext(Component element)
    {
        var parent = element.Transform.Parent;
        if (parent == null || parent.ChildCount <= 1) return;
        parent.GetChild(1).SceneObject.SetActive(true);
        element.Remove(element.SceneObject);
    }
}
