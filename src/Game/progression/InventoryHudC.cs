using System.Numerics;
using Engine;

namespace Game.Progression;

/// <summary>
/// The bag's buttons on the level's HUD: a quick-heal button on the on-foot controls that drinks the
/// first healing item (showing how many are left), and a Bag button that opens the hero's "i" window.
/// Sits beside the HUD on the object tagged "GameManager".
/// </summary>
public class InventoryHudC : Component
{
    public Button? quickHeal;
    public Button? bag;

    Text? _healLabel;
    InventoryC? _inventory;
    int _shownId = -1, _shownCount = -1;

    protected internal override void OnStart()
    {
        var hud = LevelContext.Of(World).Hud;
        if (hud == null) { World.Log.Warning("The bag's HUD buttons need the HUD beside them"); return; }
        var foot = hud.PlayerControls?.Transform;
        if (foot != null && quickHeal == null)
        {
            quickHeal = UiKit.Button(foot, "QuickHeal", "", UiKit.BottomLeft, new(250, -210), new(140, 60), UiKit.Berry, UseHealingItem, 20);
            _healLabel = quickHeal.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>();
        }
        var top = hud.HUD?.Transform;
        if (top != null && bag == null)
            bag = UiKit.Button(top, "Bag", "Bag (I)", UiKit.TopLeft, new(110, 172), new(120, 52), UiKit.Sun, OpenBag, 22);
    }

    InventoryC? Inventory()
    {
        if (_inventory != null && _inventory.IsAlive) return _inventory;
        var hero = LevelContext.Of(World).Mission?.Player ?? World.FindWithTag(Tags.Player);
        return _inventory = hero?.GetComponent<InventoryC>();
    }

    public void UseHealingItem()
    {
        var inv = Inventory();
        if (inv == null) return;
        if (!inv.UseFirstHealingItem()) HudMessages.Show(World, "Nothing to heal with");
    }

    public void OpenBag() => Inventory()?.OnOffMenu();

    protected internal override void OnFrame()
    {
        if (_healLabel == null) return;
        var inv = Inventory();
        int id = inv?.FirstHealingItem() ?? 0;
        int count = inv?.CountItem(id) ?? 0;
        if (id == _shownId && count == _shownCount) return;
        _shownId = id; _shownCount = count;
        _healLabel.text = id == 0 ? "No tonic" : inv!.Database.UsableName(id) + "\nx" + count;
        _healLabel.fontSize = 17;
    }
}
