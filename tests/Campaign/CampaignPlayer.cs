using System.Numerics;
using Engine;
using Game;

namespace Tests.Campaign;

/// <summary>
/// A scripted player for the missions of the level scene. It follows the checkpoint chain (goes to the
/// current "CP" checkpoint and presses the action button when it shows), raises its guard when a guard
/// lesson is the objective, and when an enemy is the objective walks to the nearest "Enemy" and attacks it
/// with the hero's own attack controller until it falls. The hero is healed through its status now and
/// then so that a long fight cannot end the test early.
/// </summary>
static class CampaignPlayer
{
    const float Run = 6f;           // metres a second, a brisk run
    const float EngageRange = 12f;  // an enemy this close is fought before the chain goes on

    public static HeadlessHost NewHost(string? dataDir = null)
    {
        return GameHosts.Game(dataDir: dataDir);
    }

    /// <summary>The level selected and unlocked as the level-select screen leaves it, its scene loaded, through its cutscene and introduction to play.</summary>
    public static LevelManager Enter(HeadlessHost host, int level)
    {
        var w = host.World;
        host.InMission(level);
        var lm = w.FindObjectOfType<LevelManager>()!;
        Assert.Equal("Level" + level, lm.Transform.Root.SceneObject.Name);
        var hud = lm.hudPopupManager!;
        if (hud.CutSceneSkip != null && hud.CutSceneSkip.SceneObject.ActiveInHierarchy) hud.CutSceneSkip.Press();
        host.PastBriefing();
        AdService.Of(w).CloseAd();
        return lm;
    }

    /// <summary>Enemies that can fall: alive, tagged "Enemy", not an unbreakable training dummy.</summary>
    public static StatusC? NearestFoe(World w, Vector3 from)
    {
        StatusC? best = null;
        float bestD = float.MaxValue;
        foreach (var e in w.FindAllWithTag("Enemy"))
        {
            if (!e.ActiveInHierarchy) continue;
            var s = e.GetComponent<StatusC>();
            if (s == null || !s.IsAlive || !s.Enabled || s.dead || s.maxHealth >= 99999) continue;
            float d = Vector3.Distance(Flat(e.Transform.Position), Flat(from));
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Moves the hero one frame's run towards a point, stopping <paramref name="stopAt"/> metres short; true once there.</summary>
    public static bool StepTowards(SceneObject hero, Vector3 target, float stopAt, float dt)
    {
        var t = hero.Transform;
        var to = Flat(target) - Flat(t.Position);
        float dist = to.Length();
        if (dist > 1e-3f) t.Rotation = Rotation.LookRotation(Vector3.Normalize(to));
        float step = Run * dt;
        if (dist <= stopAt) return true;
        float go = MathF.Min(step, dist - stopAt);
        t.Position += Vector3.Normalize(to) * go;
        return dist - go <= stopAt + 1e-3f;
    }

    /// <summary>
    /// Plays the running level until its outcome is decided or the time is up; fails the test when the
    /// level was not won.
    /// </summary>
    public static void PlayToTheEnd(HeadlessHost host, LevelManager lm, float maxSeconds, bool keepAlive = true)
    {
        PlayUntil(host, lm, () => lm.OutcomeDecided, maxSeconds, keepAlive);
        var w = host.World;
        Console.WriteLine($"campaign player: {lm.Transform.Root.SceneObject.Name} decided at {w.Time.Time:0.0} s");
        Assert.True(lm.OutcomeDecided, $"the level was not decided; objective {lm.ObjectiveCompleted + 1} of {lm.ObjectiveCount} \"{lm.ObjectiveName}\" was left");
        Assert.True(lm.ObjectiveCompleted == lm.ObjectiveCount, $"the level was lost at objective {lm.ObjectiveCompleted + 1} \"{lm.ObjectiveName}\"");
    }

    /// <summary>Plays the running level until <paramref name="done"/> holds or the time is up.</summary>
    /// <param name="guardBetweenCombos">In a fight, bite for a combo and then hold the guard a while, as a careful new player does.</param>
    public static Figures PlayUntil(HeadlessHost host, LevelManager lm, Func<bool> done, float maxSeconds, bool keepAlive = true, bool guardBetweenCombos = false)
    {
        var figures = new Figures();
        var w = host.World;
        var hud = lm.hudPopupManager!;
        var hero = lm.Player!;
        var status = hero.GetComponent<StatusC>();
        SceneObject? lastReached = null;
        int frames = (int)(maxSeconds / host.FrameTime);
        int guardFrames = 0, blockedFrames = 0;
        for (int i = 0; i < frames && !done() && !lm.OutcomeDecided; i++)
        {
            float dt = host.FrameTime;
            bool attack = false, guard = false, jump = false;
            var was = hero.Transform.Position;
            if (keepAlive && status != null && i % 20 == 0) status.Heal(status.totalMaxHealth, status.totalMaxMana);

            var foe = lm.ObjectiveName == "Enemy" ? NearestFoe(w, hero.Transform.Position) : null;
            float foeDist = foe == null ? float.MaxValue : Vector3.Distance(Flat(foe.Transform.Position), Flat(hero.Transform.Position));
            var cp = w.FindWithTag("CP");
            bool cpIsLastAndReached = cp != null && cp == lastReached && (cp.Transform.Parent?.ChildCount ?? 0) < 2;

            if (foe != null && foeDist <= EngageRange)
            {
                attack = Fight(hero, foe, dt);
                if (attack && guardBetweenCombos) (attack, guard) = ComboThenGuard(i);
            }
            else if (lm.ObjectiveName == "Guard")
                guard = true;
            else if (cp != null && !(cpIsLastAndReached && foe != null))
            {
                var before = hero.Transform.Position;
                if (StepTowards(hero, cp.Transform.Position, 0f, dt)) lastReached = cp;
                // Held back by something in the way (a fallen log): jump, as a player would.
                jump = Vector3.Distance(Flat(before), Flat(hero.Transform.Position)) > 0f && blockedFrames > 3;
                if (hud.ActionButton != null && hud.ActionButton.SceneObject.ActiveInHierarchy && hud.ActionButton.Enabled)
                    hud.ActionButton.Press();
            }
            else if (foe != null)
            {
                attack = Fight(hero, foe, dt);
                if (attack && guardBetweenCombos) (attack, guard) = ComboThenGuard(i);
            }

            // The guard is raised for a moment and let go again, as a player taps it.
            if (guard) guardFrames++; else guardFrames = 0;
            host.Hold(Key.Q, guard && (guardBetweenCombos || guardFrames % 40 < 20));
            host.Hold(Key.LeftControl, attack);
            host.Hold(Key.Space, jump);
            host.Frame();
            if (guard) { figures.GuardHeldFrames++; if (status != null && status.block) figures.GuardUpFrames++; }
            blockedFrames = Vector3.Distance(Flat(was), Flat(hero.Transform.Position)) < Run * dt * 0.5f && !attack && !guard ? blockedFrames + 1 : 0;
        }
        host.Hold(Key.Q, false);
        host.Hold(Key.LeftControl, false);
        host.Hold(Key.Space, false);
        return figures;
    }

    /// <summary>How often the guard was up while the player held it.</summary>
    public sealed class Figures
    {
        public int GuardHeldFrames, GuardUpFrames;
    }

    const int ComboFrames = 54, GuardFrames = 66; // about 0.9 s of bites, 1.1 s behind the guard

    static (bool Attack, bool Guard) ComboThenGuard(int frame)
    {
        bool biting = frame % (ComboFrames + GuardFrames) < ComboFrames;
        return (biting, !biting);
    }

    /// <summary>Closes in on the foe and faces it; true when near enough to bite.</summary>
    public static bool Fight(SceneObject hero, StatusC foe, float dt)
    {
        float reach = 1.1f + (foe.GetComponent<CharacterMover>()?.radius ?? 0.6f);
        return StepTowards(hero, foe.Transform.Position, reach, dt);
    }
}
