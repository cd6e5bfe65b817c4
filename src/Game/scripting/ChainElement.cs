using Engine;

namespace Game.Scripting;

/// <summary>Shared look-ups and the plain hand-over of the small chain elements.</summary>
static class ChainElement
{
    /// <summary>
    /// The mission controller on the object with that tag; when that object carries none (the controller
    /// sits on its own object tagged "LevelManager"), the level's mission controller is used.
    /// </summary>
    public static LevelManager? FindMission(World world, string tag)
    {
        var onTagged = world.FindWithTag(tag)?.GetComponent<LevelManager>();
        if (onTagged != null) return onTagged;
        return world.FindWithTag("GameManager")?.GetComponent<GameManager>()?.levelManager
               ?? world.FindWithTag("LevelManager")?.GetComponent<LevelManager>();
    }

    /// <summary>Activates the next element of the chain and removes this one; the last element stays.</summary>
    public static void ActivateNext(Component element)
    {
        var parent = element.Transform.Parent;
        if (parent == null || parent.ChildCount <= 1) return;
        parent.GetChild(1).SceneObject.SetActive(true);
        element.Remove(element.SceneObject);
    }
}
