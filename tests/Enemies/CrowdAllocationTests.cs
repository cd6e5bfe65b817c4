using System.Numerics;
using Engine;
using Game;

namespace Tests.Enemies;

public class CrowdAllocationTests
{
    /// <summary>Runs the hero round a circle, so the crowd keeps chasing, reaching and losing it.</summary>
    sealed class CircleRunner : Component
    {
        float _angle;

        protected internal override void OnFrame()
        {
            _angle += 0.15f * Time.Delta; // slower than the foes: they catch up
            var target = new Vector3(MathF.Cos(_angle) * 15f, 0, MathF.Sin(_angle) * 15f);
            var step = target - Transform.Position;
            step.Y = 0;
            GetComponent<CharacterMover>()!.Move(step);
        }
    }

    [Fact]
    public void A_crowd_of_every_kind_of_foe_fighting_the_hero_allocates_nothing_once_steady()
    {
        using var host = GameHosts.Game();
        var w = host.World;
        w.Log.DebugEnabled = false; // as the game plays: no detail line per hit
        GameHosts.Ground(w);
        var hero = new SceneObject("Hero", w) { Tag = Tags.Player };
        hero.Transform.Position = new Vector3(15, 0, 0);
        hero.AddComponent<CharacterMover>();
        var status = hero.AddComponent<StatusC>();
        status.maxHealth = status.health = status.totalMaxHealth = 1_000_000_000;
        hero.AddComponent<CircleRunner>();
        var content = GameContent.Scenes();
        var kinds = new[] { "EnemyBiter", "EnemyBrute", "EnemyCaster" }.Select(k => content.LoadTemplate(k, w)).ToArray();
        var casters = new List<MonsterSkillC>();
        for (int i = 0; i < 30; i++)
        {
            float angle = i * 0.7f, radius = 6f + i % 7 * 3f;
            var enemy = w.Spawn(kinds[i % 3], new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius), Quaternion.Identity);
            enemy.GetComponent<StatusC>()!.health -= 1; // wounded: it hunts the hero wherever it stands
            if (enemy.GetComponent<MonsterSkillC>() is { } skills) casters.Add(skills);
        }
        host.Step(1800); // until every pool holds what the crowd needs at once
        // each window is longer than the casters' rhythm (they cast in step), so every window has casts in it
        int healthBefore = status.health;
        long spent = SteadyAllocation.Least(host, windows: 6, framesPerWindow: 420);
        Assert.True(status.health < healthBefore); // the crowd does fight in the measured frames
        Assert.NotEmpty(casters);
        Assert.Equal(0, w.ExceptionCount);
        Assert.Equal(0, spent);
    }
}
