/*
 * Take reads the hero, the mission and its manager afresh on each call and packs them into one
 * StateMark, keeping nothing between calls.
 */
using System.Numerics;
using Engine;

namespace Game.Flow;

/// <summary>The state marks of recorded play: the scene, the hero's position and how the current mission stands.</summary>
public sealed class MissionStateMarks : IStateMarkSource
{
    public StateMark Take(World world, int frame, MarkKind kind)
    {
        var hero = SharedGameState.Of(world).mainPlayer;
        // NaN marks the lack of a living hero, because zero would be a valid position.
        var position = hero != null && hero.IsAlive ? hero.Transform.Position : new Vector3(float.NaN);
        var context = LevelContext.Of(world);
        var mission = context.Mission;
        var manager = context.Manager;
        // Order matters: an outcome the manager already shows is used before the mission's own
        // OutcomeDecided flag.
        int outcome = mission == null ? StateMark.NoMission
            : manager is { OutcomeShown: true } ? (manager.Won ? StateMark.Won : StateMark.Lost)
            : mission.OutcomeDecided ? StateMark.Lost
            : StateMark.InPlay;
        return new StateMark(frame, kind, world.Scenes.ActiveSceneName, position,
            mission?.LevelNumber ?? 0, outcome, mission?.ObjectiveCompleted ?? 0);
    }
}
