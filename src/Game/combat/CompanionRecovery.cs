using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>
/// On the mission controller of a level where losing a companion loses nothing (the open valley): a
/// companion that falls is out of play for <see cref="returnSeconds"/>, then gets up beside the hero at
/// full health. Without it a fallen companion loses the mission.
/// </summary>
public class CompanionRecovery : Component
{
    public float returnSeconds = 10f;

    public void Fallen(StatusC companion)
    {
        var obj = companion.SceneObject;
        obj.SetActive(false);
        HudMessages.Show(World, $"{Named(companion)} is down, back in {returnSeconds:0} s");
        StartSequence(GetUp(companion));
    }

    IEnumerator GetUp(StatusC companion)
    {
        yield return Wait.Seconds(returnSeconds);
        var obj = companion.SceneObject;
        if (!obj.IsAlive) yield break;
        var hero = LevelContext.Of(World).Mission?.Player ?? World.FindWithTag(Tags.Player);
        if (hero == null || !hero.IsAlive) { World.Remove(obj); yield break; }
        var t = hero.Transform;
        obj.Transform.SetPositionAndRotation(t.Position + t.Right * 1.5f + new Vector3(0, 0.05f, 0), t.Rotation);
        companion.dead = false;
        companion.Enabled = true;
        companion.health = companion.totalMaxHealth;
        obj.SetActive(true);
        HudMessages.Show(World, $"{Named(companion)} is back on its feet");
    }

    static string Named(StatusC c) => string.IsNullOrEmpty(c.characterName) ? c.SceneObject.Name : c.characterName;
}
