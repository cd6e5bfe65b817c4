using System.Numerics;
using Engine;

namespace Game.Progression;

/// <summary>
/// A market stall: while the hero stands at it, a window lists the stall's goods with their prices from
/// the item database, and a Buy button takes the price from the hero's cash. A full bag keeps the cash.
/// </summary>
public class VendorStallC : Component
{
    /// <summary>One thing on sale.</summary>
    public class Goods
    {
        public LootKind kind = LootKind.Item;
        public int id;
    }

    public string title = "Market Stall";
    public List<Goods> stock = new();
    /// <summary>The window's size and its top edge; it is centred across the screen, clear of the corner controls and the radar.</summary>
    public Rect windowRect = new(0, 110, 330, 0);

    /// <summary>Where the window is drawn in a window of the given size.</summary>
    public Rect WindowOn(Vector2 screen) => new((screen.X - windowRect.width) / 2f, windowRect.y, windowRect.width, 80 + stock.Count * 46);

    InventoryC? _customer;
    string[] _lines = Array.Empty<string>();
    int[] _prices = Array.Empty<int>();
    Action<int>? _draw;
    int _cashShown = int.MinValue;
    string _cashLine = "";
    GuiStyle? _lineStyle;

    public InventoryC? Customer => _customer;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player)) return;
        _customer = other.SceneObject.GetComponent<InventoryC>();
        if (_customer != null) PrepareLines(_customer.Database);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (_customer != null && other.SceneObject == _customer.SceneObject) _customer = null;
    }

    void PrepareLines(ItemDataC db)
    {
        _lines = new string[stock.Count];
        _prices = new int[stock.Count];
        for (int i = 0; i < stock.Count; i++)
        {
            var g = stock[i];
            (string name, int price) = g.kind == LootKind.Equipment
                ? (db.EquipAt(g.id)?.itemName ?? "?", db.EquipAt(g.id)?.price ?? 0)
                : (db.UsableAt(g.id)?.itemName ?? "?", db.UsableAt(g.id)?.price ?? 0);
            _lines[i] = name + "   $" + price;
            _prices[i] = price;
        }
    }

    /// <summary>Buys goods <paramref name="index"/> for the customer at the stall; the text to show.</summary>
    public string Buy(int index)
    {
        var bag = _customer;
        if (bag == null || index < 0 || index >= stock.Count) return "";
        if (_prices.Length != stock.Count) PrepareLines(bag.Database);
        int price = _prices[index];
        if (price <= 0) return "Not for sale";
        if (bag.cash < price) return "Not enough cash";
        var g = stock[index];
        var got = ItemPickupC.Give(bag, g.kind, g.id, 1);
        if (got == null) return "Your bag is full";
        bag.cash -= price;
        return "Bought: " + got;
    }

    protected internal override void OnGui()
    {
        if (_customer == null || !SceneObject.Alive(_customer.SceneObject)) return;
        // The stall belongs with the HUD: not over the pause and outcome panels, nor over a pausing window.
        var hud = LevelContext.Of(World).Hud?.HUD;
        if ((hud != null && !hud.Enabled) || Time.TimeScale == 0f) return;
        var gui = World.Gui;
        _draw ??= DrawWindow;
        _lineStyle ??= new GuiStyle(gui.Skin.label) { alignment = TextAlign.MiddleLeft, wordWrap = false };
        var r = WindowOn(Input.ScreenSize);
        gui.Window(1, r, _draw, title);
    }

    void DrawWindow(int id)
    {
        var gui = World.Gui;
        var bag = _customer!;
        for (int i = 0; i < stock.Count && i < _lines.Length; i++)
        {
            float y = 6 + i * 46;
            gui.Label(new Rect(10, y, 210, 40), _lines[i], _lineStyle);
            gui.Enabled = bag.cash >= _prices[i];
            if (gui.Button(new Rect(230, y + 2, 86, 36), "Buy"))
            {
                gui.Enabled = true;
                HudMessages.Show(World, Buy(i));
            }
            gui.Enabled = true;
        }
        if (bag.cash != _cashShown) { _cashShown = bag.cash; _cashLine = "Your cash: $" + bag.cash; }
        gui.Label(new Rect(10, 10 + stock.Count * 46, 300, 30), _cashLine, _lineStyle);
    }
}
