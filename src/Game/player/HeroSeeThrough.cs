using Engine;

namespace Game.Player;

/// <summary>
/// Hides the hero's body while the camera is pressed into it (a rock or a big foe right behind the hero):
/// from inside, the body fills the screen with one colour. Only what it hid comes back.
/// </summary>
public sealed class HeroSeeThrough
{
    readonly List<MeshRenderer> _found = new();
    readonly List<MeshRenderer> _hidden = new();
    SceneObject? _hero;

    public bool Hiding => _hidden.Count > 0;

    public void Update(SceneObject? hero, bool cameraInside)
    {
        if (hero != _hero) { Show(); _hero = hero; }
        if (!cameraInside || hero == null) { Show(); return; }
        if (Hiding) return;
        _found.Clear();
        hero.GetComponentsInChildren(_found);
        foreach (var r in _found)
            if (r.Enabled) { r.Enabled = false; _hidden.Add(r); }
        _found.Clear();
    }

    public void Show()
    {
        foreach (var r in _hidden)
            if (r.SceneObject.IsAlive) r.Enabled = true;
        _hidden.Clear();
    }
}
