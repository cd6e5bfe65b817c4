using System.Numerics;
using Engine;
using Game;

namespace Tests.Combat;

/// <summary>The skill carriers of the content, pooled: a reused copy does what a fresh copy does.</summary>
public class SkillCarrierPoolTests
{
    /// <summary>
    /// Casts the carrier three times, each after the last one ended, and lists every character's health
    /// after each cast (the caster's too, for heals) and the objects left in play.
    /// </summary>
    static List<string> CastThrice(string template, string side, bool pooled, out int pooledCopies)
    {
        using var host = GameHosts.Game();
        var w = host.World;
        GameHosts.Ground(w);
        var carrier = GameContent.Scenes().LoadTemplate(template, w);
        carrier.Poolable = pooled;
        string foeTag = side == Tags.Player ? Tags.Enemy : Tags.Player;
        var caster = Character(w, side, Vector3.Zero);
        caster.health = 100;
        var foes = new[] { new Vector3(0, 0, 1.5f), new Vector3(1, 0, 2.5f), new Vector3(-1, 0, 3.5f) }
            .Select(at => Character(w, foeTag, at)).ToList();
        host.Step(2);
        var seen = new List<string>();
        for (int cast = 0; cast < 3; cast++)
        {
            var copy = w.Spawn(carrier, new Vector3(0, 1, 0), Quaternion.Identity);
            copy.GetComponent<BulletStatusC>()!.Setting(20, 20, side, caster.SceneObject);
            host.RunFor(3f);
            seen.Add($"caster {caster.health}, foes {string.Join(" ", foes.Select(f => f.health))}, {w.Roots.Count} roots");
        }
        pooledCopies = w.PooledCount(carrier);
        Assert.Equal(0, w.ExceptionCount);
        return seen;
    }

    static StatusC Character(World w, string tag, Vector3 at)
    {
        var o = new SceneObject(tag, w) { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1);
        var s = o.AddComponent<StatusC>();
        s.maxHealth = s.health = s.totalMaxHealth = 1000;
        return s;
    }

    [Theory]
    [InlineData("HowlWave", Tags.Player)]
    [InlineData("ThornField", Tags.Player)]
    [InlineData("PounceSwipe", Tags.Player)]
    [InlineData("MendHeal", Tags.Player)]
    [InlineData("ShrineHeal", Tags.Player)]
    [InlineData("EnemyStar", Tags.Enemy)]
    public void A_reused_skill_carrier_acts_as_a_fresh_copy(string template, string side)
    {
        var fresh = CastThrice(template, side, pooled: false, out _);
        var reused = CastThrice(template, side, pooled: true, out int pooledCopies);
        Assert.True(pooledCopies > 0, $"{template} was not pooled");
        Assert.Equal(fresh, reused);
        Assert.NotEqual(fresh[0], fresh[2]); // every cast did something
    }
}
