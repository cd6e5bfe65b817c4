using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>
/// A small health bar drawn in the GUI pass over an enemy's head: the fraction of its hit points left,
/// on a dark backing, placed through the main camera. Only reads the status.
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

    StatusC? _status;

    protected internal override void OnStart() => _status = GetComponent<StatusC>();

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
        if (s == null || s.dead) return;
        if (onlyWhenHurt && s.health >= s.maxHealth) return;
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
