using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>
/// The floating hit text: drawn in the GUI pass over the point where it was spawned, rising for its
/// lifetime and then removed; a critical hit adds a marker above the number.
/// </summary>
public class DamagePopupC : Component
{
    public Vector3 targetScreenPosition;
    public string damage = "";
    public GuiStyle fontStyle = new() { fontSize = 22, bold = true, textColor = Color.White };
    public float duration = 0.5f;
    public int glide = 50;
    public bool critical;
    public Texture? criticalImage;

    public const string CriticalLabel = "Critical!!";

    /// <summary>Sets the text colour of this popup's own style.</summary>
    public void SetColor(Color color)
    {
        fontStyle ??= new GuiStyle();
        fontStyle.textColor = color;
    }

    // The rise steps by 2 at the start and then whenever 0.03 s of game time have passed since the last
    // step, counted in the frame step: a timed sequence per popup would be garbage with every hit.
    const float GlideStep = 0.03f;
    float _nextGlide;
    bool _glideStopped;

    protected internal override void OnStart()
    {
        World.Remove(SceneObject, duration);
        _glideStopped = false;
        glide += 2;
        _nextGlide = Time.Time + GlideStep;
    }

    protected internal override void OnFrame()
    {
        if (_glideStopped || Time.Time < _nextGlide) return;
        glide += 2;
        _nextGlide = Time.Time + GlideStep;
    }

    // a disabled popup stops rising for good, as a stopped sequence would
    protected internal override void OnDisabled() => _glideStopped = true;

    protected internal override void OnGui()
    {
        World.Gui.Depth = GuiDepth.World; // under the HUD and every panel
        var cam = Camera.Main(World);
        if (cam == null) return;
        var p = cam.WorldToScreenPoint(Transform.Position, Input.ScreenSize);
        // screen points are measured from the top edge here, so the text rises by going up the screen
        targetScreenPosition = new Vector3(p.X - 6f, p.Y - glide, p.Z);
        if (p.Z <= 0f) return;
        float x = targetScreenPosition.X, y = targetScreenPosition.Y;
        var gui = World.Gui;
        if (critical)
        {
            if (criticalImage != null) gui.DrawTexture(new Rect(x - 50, y - 10, 120, 60), criticalImage);
            else gui.Label(new Rect(x, y - 30, 200, 50), CriticalLabel, fontStyle);
        }
        gui.Label(new Rect(x, y, 200, 50), damage, fontStyle);
    }
}
