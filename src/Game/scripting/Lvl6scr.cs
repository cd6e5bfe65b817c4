using Engine;

namespace Game.Scripting;

/// <summary>A volume that wins the level (or loses it, when <see cref="go"/> is clear) when the hero walks in; it reports once.</summary>
public class Lvl6scr : Component
{
    public SceneObject? gamemanager;
    public bool go;

    bool _reported;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (_reported || !other.CompareTag(Tags.Player)) return;
        var mission = LevelScript.Mission(this, gamemanager);
        if (mission == null) return;
        _reported = true;
        if (go) mission.Succeeded();
        else mission.Failed();
    }
}
