/*
 * Plays the enemy templates from the game's content against a hero with plenty of health, so
 * broken template data shows up as well as broken code. Every test opens a Field, which holds a
 * host with the game's set-up, a ground and the content source, spawns a template copy through it
 * and runs simulated time. The results are read from the world: health, live objects, active
 * weapons, log lines and the exception count.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Enemies;

/// <summary>The enemy templates of the content folder, played against a hero stand-in.</summary>
public class EnemyTemplateTests
{
    sealed class Field : IDisposable
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// Field initialisers run before the constructor body, so the source is ready when the
        /// constructor passes it to the host. Host and templates thus share one source.
        /// </summary>
        public readonly ContentSceneSource Content = GameContent.Scenes();
        public World World => Host.World;

        public Field()
        {
            Host = GameHosts.Game(Content);
            GameHosts.Ground(World);
        }

        public StatusC Hero(Vector3 at)
        {
            var o = new SceneObject("Hero", World) { Tag = "Player" };
            o.Transform.Position = at;
            o.AddComponent<CharacterMover>();
            var s = o.AddComponent<StatusC>();
            // Enough health to outlast the long fights, so the hero stays a valid target until the
            // checks.
            s.maxHealth = s.health = s.totalMaxHealth = 100_000;
            return s;
        }

        /// <summary>
        /// Loads the template into this field's world and spawns a copy of it; callers get the
        /// copy, not the template.
        /// </summary>
        public SceneObject Enemy(string template, Vector3 at, float yaw = 0f)
            => World.Spawn(Content.LoadTemplate(template, World), at, Rotation.Euler(0, yaw, 0));

        public void Dispose() { Host.Dispose(); }
    }

    [Theory]
    [InlineData("EnemyBiter", 8f)]
    [InlineData("EnemyBrute", 8f)]
    [InlineData("EnemyCaster", 14f)]
    [InlineData("EnemyBoss", 12f)]
    public void Each_enemy_hunts_and_hurts_the_hero_with_all_its_clips_in_place(string template, float start)
    {
        using var f = new Field();
        var hero = f.Hero(new Vector3(0, 0, start));
        var enemy = f.Enemy(template, Vector3.Zero);
        // Has to cover noticing, the walk from up to 14 units away and at least one blow or cast
        // that lands.
        f.Host.RunFor(10f);
        Assert.True(hero.health < hero.maxHealth, $"{template} did not hurt the hero");
        Assert.Equal("Enemy", enemy.Tag);
        Assert.Equal(0, f.World.ExceptionCount);
        // Missing clips and unanswered messages only leave log lines, so the log is searched for
        // them. Rewording those messages in the game would make this check pass without testing
        // anything.
        var problems = f.World.Log.Lines.Select(l => l.Text)
            .Where(t => t.Contains("Animation clip") || t.Contains("not on the clip player") || t.Contains("no receiver")).ToList();
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData("EnemyBiter", "EnemyBiterRemains")]
    [InlineData("EnemyBrute", "EnemyBruteRemains")]
    [InlineData("EnemyCaster", "EnemyCasterRemains")]
    [InlineData("EnemyBoss", "EnemyBossRemains")]
    public void A_defeated_enemy_leaves_remains_that_play_its_fall_and_then_go(string template, string remains)
    {
        using var f = new Field();
        var enemy = f.Enemy(template, Vector3.Zero);
        // The enemy gets two frames to set itself up before it is struck down.
        f.Host.Step(2);
        var status = enemy.GetComponent<StatusC>()!;
        status.OnDamage(100_000, 0);
        f.Host.Step(2);
        Assert.False(enemy.IsAlive);
        // Single throws on none as well as on several, so it also proves that one defeat leaves
        // exactly one body.
        var body = f.World.FindObjectsOfType<EnemyRemainsC>().Single().SceneObject;
        // Only the start of the name is compared, so a suffix on the spawned copy does no harm.
        Assert.StartsWith(remains, body.Name);
        var clips = body.GetComponentInChildren<ClipPlayer>()!;
        Assert.True(clips.isPlaying);
        // The wait is taken from the template's own lifetime, so changing that value in the
        // content does not break the test.
        f.Host.RunFor(body.GetComponent<EnemyRemainsC>()!.lifetime + 0.1f);
        Assert.False(body.IsAlive);
        Assert.Equal(0, f.World.ExceptionCount);
    }

    [Fact]
    public void The_boss_swaps_club_for_staff_when_the_hero_keeps_away()
    {
        using var f = new Field();
        var hero = f.Hero(new Vector3(0, 0, 5f));
        var boss = f.Enemy("EnemyBoss", Vector3.Zero);
        // The paths must match the template's hierarchy. If a part is renamed or moved, the test
        // stops here with a null reference before any check.
        var club = boss.Transform.Find("Model/Torso/ArmR/Club")!.SceneObject;
        var staff = boss.Transform.Find("Model/Torso/ArmL/Staff")!.SceneObject;
        f.Host.RunFor(0.5f);
        Assert.True(club.ActiveInHierarchy);
        Assert.False(staff.ActiveInHierarchy);
        hero.Transform.Position = new Vector3(0, 0, 14f);
        // Leaves time for the swap and for a cast. The last check sees only carriers alive at this
        // very moment, so a change to cast timing or fireball lifetime can break it.
        f.Host.RunFor(4f);
        Assert.False(club.ActiveInHierarchy);
        Assert.True(staff.ActiveInHierarchy);
        Assert.Contains(f.World.FindObjectsOfType<BulletStatusC>(), b => b.SceneObject.Name.StartsWith("EnemyFireball"));
    }
}
