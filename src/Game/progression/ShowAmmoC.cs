using Engine;

namespace Game.Progression;

/// <summary>
/// The ammunition display of the hero's weapon: the ammunition's icon (or a tinted badge with its name)
/// and how many are left, drawn in the GUI pass while shown. The inventory beside it keeps it current.
/// </summary>
public class ShowAmmoC : Component
{
    public bool showing;
    public Texture? sprite;
    public Color tint = Color.White;
    public string ammoName = "";
    public int amount;
    public Rect area = new(24, 560, 150, 54);
    public GuiStyle textStyle = new() { fontSize = 20, bold = true, alignment = TextAlign.MiddleRight, padding = 8 };
    public GuiStyle nameStyle = new() { fontSize = 15, alignment = TextAlign.MiddleLeft, padding = 2 };

    readonly NumberText _count = new();

    public void OnOffShowing(bool on) => showing = on;

    public void UpdateSprite(Texture? icon, Color color, string name)
    {
        sprite = icon;
        tint = color;
        ammoName = name ?? "";
    }

    public void UpdateAmmo(int value) => amount = value;

    protected internal override void OnGui()
    {
        World.Gui.Depth = GuiDepth.Hud; // with the HUD, under panels and cards
        if (!showing) return;
        var gui = World.Gui;
        gui.Box(area, "");
        var badge = new Rect(area.x + 8, area.y + 8, area.height - 16, area.height - 16);
        gui.Label(new Rect(badge.x + badge.width + 4, area.y, area.width - badge.width - 50, area.height), ammoName, nameStyle);
        if (sprite != null) gui.DrawTexture(badge, sprite, tint);
        else gui.Bar(badge, 1f, tint, Color.Clear);
        gui.Label(area, _count.Number(amount), textStyle);
    }
}
