using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>
/// A small health bar drawn in the GUI pass over an enemy's head: the fraction of its hit points left,
/// on a dark backing, placed through the main camera; hidden while scenery stands between it and the
/// camera. Only reads the status.
/// </summary>
public class EnemyHeadBarC : Component
{
    /// <summary>Height of the bar's centre above the object's origin.</summary>
    public float height = 2f;
    public float width = 56f;
    public float barHeight = 7f;
    public Color fill = new(0.86f, 0.18f, 0.16f);
    public Color back = new(0.08f, 0.06f, 0.06f, 0.8f);
    /// <summary>Only shown once the enemy has been hurt.</summary>
    public bool onlyWhenHurt;
    /// <summary>Beyond this distance from the camera nothing is drawn.</summary>
    public float maxDistance = 45f;
    /// <summary>A big foe's bar stays on screen, under the HUD's top row, when its head is above the view.</summary>
    public bool keepOnScreen;
    /// <summary>Seconds between two looks from the head to the camera; scenery in the way hides the bar.</summary>
    public float sightInterval = 0.15f;
    /// <summary>
    /// A boss: while it stands within <see cref="maxDistance"/> of the hero, its name and health show in the
    /// hero's wide bar under the HUD's top row (<see cref="ShowEnemyHealthC"/>) in place of a thin bar over its head.
    /// </summary>
    public bool hudBar;

    /// <summary>The hero's bar shows this foe now; the head bar is not drawn meanwhile.</summary>
    public bool OnHudBar { get; private set; }

    StatusC? _status;
    readonly List<RaycastHit> _hits = new();
    float _sightWait;

    /// <summary>Whether scenery stood between the head and the camera at the last look.</summary>
    public bool HiddenBehindScenery { get; private set; }

    protected internal override void OnStart()
    {
        _status = GetComponent<StatusC>();
        // Spread the looks of many bars over the interval instead of all in one frame; the phase comes from
        // where the enemy starts, so the shared random sequence (and every recorded run) stays as it was.
        var at = Transform.Position;
        float phase = at.X * 0.37f + at.Z * 0.61f;
        _sightWait = (phase - MathF.Floor(phase)) * sightInterval;
    }

    protected internal override void OnLateFrame()
    {
        OnHudBar = hudBar && ShowOnHeroBar();
        _sightWait -= Time.UnscaledDelta;
        if (_sightWait > 0f) return;
        _sightWait = sightInterval;
        HiddenBehindScenery = SceneryHides();
    }

    bool ShowOnHeroBar()
    {
        var s = _status;
        var hero = SharedGameState.Of(World).mainPlayer;
        if (s == null || s.dead || !SceneObject.Alive(hero)) return false;
        if (Vector3.DistanceSquared(hero!.Transform.Position, Transform.Position) > maxDistance * maxDistance) return false;
        if (hero.GetComponent<ShowEnemyHealthC>() is not { } bar) return false;
        bar.GetHP(s.maxHealth, SceneObject, Name);
        return true;
    }

    /// <summary>A ray from the bar to the camera meets a camera blocker (a wall, a roof, a crown) before it.</summary>
    bool SceneryHides()
    {
        var s = _status;
        var cam = Camera.Main(World);
        if (s == null || s.dead || cam == null) return false;
        var head = Transform.Position + new Vector3(0, height, 0);
        var d = cam.Transform.Position - head;
        float len = d.Length();
        if (len < 0.5f || len > maxDistance) return false;
        float clear = CameraSight.Clear(World, _hits, head, d / len, len, Transform, null, out _);
        return clear < len - 0.3f;
    }

    /// <summary>Hit points left, 0 to 1.</summary>
    public float Fraction
    {
        get
        {
            var s = _status;
            return s == null ? 0f : Math.Clamp(s.HealthFraction, 0f, 1f);
        }
    }

    protected internal override void OnGui()
    {
        World.Gui.Depth = GuiDepth.World; // under the HUD and every panel
        var s = _status;
        if (s == null || s.dead || OnHudBar) return;
        if (onlyWhenHurt && s.health >= s.maxHealth) return;
        if (HiddenBehindScenery) return;
        var cam = Camera.Main(World);
        if (cam == null) return;
        var head = Transform.Position + new Vector3(0, height, 0);
        if (Vector3.DistanceSquared(head, cam.Transform.Position) > maxDistance * maxDistance) return;
        var p = cam.WorldToScreenPoint(head, Input.ScreenSize);
        if (p.Z <= 0f) return;
        float y = p.Y - barHeight * 0.5f;
        if (keepOnScreen) y = MathF.Max(y, (LevelContext.Of(World).Hud?.TopBandBottom(Input.ScreenSize) ?? 0f) + 4f);
        var r = new Rect(p.X - width * 0.5f, y, width, barHeight);
        World.Gui.Bar(new Rect(r.x - 1, r.y - 1, r.width + 2, r.height + 2), 0f, Color.Clear, back);
        World.Gui.Bar(r, Fraction, fill, back);
    }
}

/// <summary>What an enemy leaves where it fell: its model plays the death clip, then sinks and is removed.</summary>
public class EnemyRemainsC : Component
{
    public float lifetime = 4f;
    /// <summary>Seconds of sinking into the ground at the end of the lifetime.</summary>
    public float sinkTime = 1f;
    public float sinkDepth = 1.5f;

    float _age;

    protected internal override void OnStart() => World.Remove(SceneObject, lifetime);

    protected internal override void OnFrame()
    {
        _age += Time.Delta;
        float sinkFrom = lifetime - sinkTime;
        if (_age <= sinkFrom || sinkTime <= 0f) return;
        Transform.Position += new Vector3(0, -sinkDepth / sinkTime * Time.Delta, 0);
    }
}
