using Engine;

namespace Game.Combat;

/// <summary>On the hero: the name and health bar of the last enemy it hit, at the top of the screen under the HUD's top row.</summary>
public class ShowEnemyHealthC : Component
{
    public Texture? border;
    public Texture? hpBar;
    public string enemyName = "";
    public float duration = 7f;
    public bool show;
    public int borderWidth = 200;
    public int borderHeigh = 26;
    public int hpBarHeight = 20;
    public float hpBarY = 28f;
    /// <summary>Pixels kept between the HUD's top row (timer, compass) and the frame.</summary>
    public float gapBelowHud = 8f;
    public float barMultiply = 1.8f;
    public float hpBarWidth = 180f;
    public GuiStyle textStyle = new() { fontSize = 16, bold = true, alignment = TextAlign.MiddleCenter };
    public int maxHp;
    public int hp;
    public float wait;
    public SceneObject? target;
    StatusC? _targetStatus;

    protected internal override void OnStart() => hpBarWidth = barMultiply * 100f;

    /// <summary>Shows this enemy's bar and restarts its time.</summary>
    public void GetHP(int mhealth, SceneObject? mon, string monName)
    {
        maxHp = mhealth;
        target = mon;
        _targetStatus = mon?.GetComponent<StatusC>();
        enemyName = monName;
        wait = 0f;
        show = true;
    }

    protected internal override void OnFrame()
    {
        if (!show) return;
        if (wait >= duration) { show = false; return; }
        wait += Time.Delta;
        hp = SceneObject.Alive(target) ? _targetStatus?.health ?? 0 : 0;
    }

    /// <summary>Width of the health part: pixels per percent times the whole percent left (the status's own share).</summary>
    public float BarWidth => SceneObject.Alive(target) && _targetStatus != null ? barMultiply * _targetStatus.HealthPercent : 0f;

    protected internal override void OnGui()
    {
        World.Gui.Depth = GuiDepth.World; // under the HUD and every panel
        if (!show) return;
        int w = (int)Input.ScreenSize.X / 2;
        var gui = World.Gui;
        var (frameY, barY) = Rows(LevelContext.Of(World).Hud?.TopBandBottom(Input.ScreenSize) ?? 0f);
        var frame = new Rect(w - borderWidth / 2, frameY, borderWidth, borderHeigh);
        var bar = new Rect(w - hpBarWidth * 0.5f, barY, BarWidth, hpBarHeight);
        if (border != null) gui.DrawTexture(frame, border);
        else gui.Bar(frame, 0f, Color.Clear, new Color(0, 0, 0, 0.6f));
        if (hpBar != null) gui.DrawTexture(bar, hpBar);
        else gui.Bar(bar, 1f, new Color(0.85f, 0.15f, 0.15f), Color.Clear);
        gui.Label(new Rect(w - hpBarWidth * 0.5f, barY, hpBarWidth, hpBarHeight), enemyName, textStyle);
    }

    /// <summary>The frame's and the bar's top rows: where they are set, or lower when the HUD's top row reaches there.</summary>
    public (float Frame, float Bar) Rows(float hudBottom)
    {
        const float frameY = 25f;
        float shift = MathF.Max(0f, hudBottom + gapBelowHud - frameY);
        return (frameY + shift, hpBarY + shift);
    }
}
