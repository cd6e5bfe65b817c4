#pragma warning disable CS8981 // lower-case class names are the scene data's names
using Engine;

namespace Game.Flow;

/// <summary>
/// The level chooser of the level scene: every level lives under its own root, and only the selected
/// level's root is activated, before anything of the level starts.
/// </summary>
public class lvl : Component
{
    public SceneObject[] lvls = Array.Empty<SceneObject>();
    public bool UseMyKey;
    public int key;

    protected internal override void OnCreate()
    {
        foreach (var l in lvls) l?.SetActive(false);
        int index = (UseMyKey ? key : levelmanager.GetLevel()) - 1;
        if (index < 0 || index >= lvls.Length || lvls[index] == null)
        {
            World.Log.Error($"No level root for level {index + 1}; the first level is shown");
            index = 0;
            if (lvls.Length == 0 || lvls[0] == null) return;
        }
        if (!UseMyKey) World.Log.Debug(lvls[index].Name);
        lvls[index].SetActive(true);
    }
}
