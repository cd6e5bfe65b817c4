using System.Numerics;
using Engine;
using Game;

namespace Tests.Valley;

/// <summary>The open valley as a player meets it: the hero placed, the companion, the pony, the stone gate, reloads.</summary>
public class OpenValleyTests
{
    static HeadlessHost Valley()
    {
        var host = GameHosts.Game();
        host.Load(SceneNames.Level1);
        host.Step(3);
        return host;
    }

    static SceneObject Hero(World w) => w.FindWithTag(Tags.Player)!;

    [Fact]
    public void The_valley_places_one_hero_at_the_square_with_the_badger_following_it()
    {
        using var host = Valley();
        var w = host.World;
        Assert.Single(w.FindAllWithTag(Tags.Player));
        var hero = Hero(w);
        Assert.True(Vector3.Distance(hero.Transform.Position, w.Find("PlayerSpawn1")!.Transform.Position) < 0.5f);
        var badger = w.FindObjectOfType<AIfriendC>()!;
        Assert.Equal(hero.Transform, badger.master);
        Assert.Same(hero, LevelContext.Of(w).Mission!.Player);
        Assert.Single(w.FindAllWithTag(Tags.Mount));
        Assert.Equal(0, w.ExceptionCount);
    }
}
