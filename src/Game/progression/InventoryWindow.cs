using System.Numerics;
using Engine;

namespace Game.Progression;

/// <summary>
/// The immediate-mode "i" window of the inventory: the items view (use an item), the equipment view
/// (equip and take off), the tab buttons beside it and the hero's figures next to it, so a piece put on
/// shows what it changes. Texts are rebuilt only when what they show changes.
/// </summary>
public partial class InventoryC
{
    const float SlotW = 62, SlotH = 56, SlotStepX = 66, SlotStepY = 60;
    const string ItemsTitle = "Items", EquipmentTitle = "Equipment";

    readonly string[] _itemText = new string[ItemSlotCount];
    readonly int[] _itemTextKey = new int[ItemSlotCount];
    readonly string[] _equipText = new string[EquipmentSlotCount];
    readonly int[] _equipTextKey = new int[EquipmentSlotCount];
    int _cashShown;
    string _cashLabel = "";
    readonly StatusPanelText _statusText = new();
    string _tooltip = "";
    WindowCursor _cursor;
    int _tooltipKey = int.MinValue;
    Action<int>? _drawWindow;
    GuiStyle? _slotStyle, _tipStyle, _tabStyle;

    /// <summary>The frame step of the window: the "i" key opens and closes it.</summary>
    protected internal override void OnFrame()
    {
        if (useLegacyUi && Input.GetKeyDown(KeyBindings.Of(World).KeyOf(GameAction.Bag))) OnOffMenu();
    }

    /// <summary>Opens the window (pausing the game) or closes it; a closed window under another pause stays closed.</summary>
    public void OnOffMenu()
    {
        if (!menu && Time.TimeScale != 0f)
        {
            menu = true;
            Time.TimeScale = 0f;
            _cursor.Free(Input);
            ResetPosition();
        }
        else if (menu)
        {
            menu = false;
            Time.TimeScale = 1f;
            _cursor.GiveBack(Input);
        }
    }

    /// <summary>
    /// Brings the window back when it has been moved off the screen. Until the player drags it, it opens in
    /// the middle of the screen with its tabs and status box, whatever the window size, clear of the HUD's corners.
    /// </summary>
    public void ResetPosition()
    {
        var screen = Input.ScreenSize;
        if (windowRect.x >= screen.X - 30 || windowRect.y >= screen.Y - 30 || windowRect.x <= -70 || windowRect.y <= -70)
            windowRect = DefaultWindowRect;
        // Not dragged since it was last placed: placed again for this window size.
        if (windowRect.Equals(DefaultWindowRect) || windowRect.Equals(_lastCentred)) windowRect = _lastCentred = Centred(screen);
    }

    Rect _lastCentred;

    /// <summary>The window in the middle of the screen, the tabs on its left and the status box on its right counted in.</summary>
    public Rect Centred(Vector2 screen)
    {
        var d = DefaultWindowRect;
        float group = TabWidth + d.width + 8 + StatusWidth;
        return new Rect(MathF.Max(TabWidth, (screen.X - group) / 2f + TabWidth), MathF.Max(0, (screen.Y - d.height) / 2f), d.width, d.height);
    }

    const float TabWidth = 50, StatusWidth = 190;

    protected internal override void OnGui()
    {
        if (!menu) return;
        var gui = World.Gui;
        var s = skin ?? gui.Skin;
        _slotStyle ??= new GuiStyle(s.button) { fontSize = 13, wordWrap = true };
        _tipStyle ??= new GuiStyle(s.label) { fontSize = 14, wordWrap = true };
        _tabStyle ??= new GuiStyle(s.button) { fontSize = 14 };
        _drawWindow ??= DrawWindow;
        var r = windowRect;
        windowRect = gui.Window(0, r, _drawWindow, itemMenu ? ItemsTitle : EquipmentTitle, s.window);
        if (gui.Button(new Rect(r.x - 50, r.y + 105, 50, 100), "Item", _tabStyle)) { itemMenu = true; equipMenu = false; }
        if (gui.Button(new Rect(r.x - 50, r.y + 225, 50, 100), "Equip", _tabStyle)) { itemMenu = false; equipMenu = true; }
        var st = Status;
        if (st != null) gui.Box(new Rect(r.x + r.width + 8, r.y, 190, 250), _statusText.Of(st, cash), s.box);
    }

    void DrawWindow(int id)
    {
        var gui = World.Gui;
        int hovered = 0;
        if (gui.Button(new Rect(windowRect.width - 34, -30, 28, 26), "X")) OnOffMenu();
        if (itemMenu) hovered = DrawItems(gui);
        else hovered = DrawEquipment(gui);
        gui.Label(new Rect(10, 270, windowRect.width - 20, 80), Tooltip(hovered), _tipStyle);
    }

    /// <summary>Draws the item slots; returns the hovered item id (positive) or 0.</summary>
    int DrawItems(ImmediateGui gui)
    {
        int hovered = 0;
        var mouse = Input.MousePosition;
        for (int i = 0; i < itemSlot.Count && i < ItemSlotCount; i++)
        {
            var cell = new Rect(10 + (i % 4) * SlotStepX, 6 + (i / 4) * SlotStepY, SlotW, SlotH);
            int id = itemSlot[i], qty = i < itemQuantity.Count ? itemQuantity[i] : 0;
            var item = Database.UsableAt(id);
            if (Cell(gui, cell, ItemCellText(i, item, qty), item?.spriteColor)) UseItem(i);
            if (item != null && ContainsInWindow(cell, mouse)) hovered = id;
        }
        if (cash != _cashShown || _cashLabel.Length == 0) { _cashShown = cash; _cashLabel = "$ " + cash; }
        gui.Label(new Rect(10, 246, 200, 24), _cashLabel);
        return hovered;
    }

    /// <summary>Draws the worn weapon and armour and the equipment slots; returns the hovered piece id (negative) or 0.</summary>
    int DrawEquipment(ImmediateGui gui)
    {
        int hovered = 0;
        var mouse = Input.MousePosition;
        var weaponRect = new Rect(10, 6, 126, 52);
        var armorRect = new Rect(144, 6, 126, 52);
        if (gui.Button(weaponRect, WornText(0, weaponEquip), _slotStyle)) UnEquip(weaponEquip);
        if (gui.Button(armorRect, WornText(1, armorEquip), _slotStyle)) UnEquip(armorEquip);
        if (weaponEquip > 0 && ContainsInWindow(weaponRect, mouse)) hovered = -weaponEquip;
        if (armorEquip > 0 && ContainsInWindow(armorRect, mouse)) hovered = -armorEquip;
        for (int i = 0; i < equipment.Count && i < EquipmentSlotCount; i++)
        {
            var cell = new Rect(10 + (i % 4) * SlotStepX, 70 + (i / 4) * SlotStepY, SlotW, SlotH);
            int id = equipment[i];
            var piece = Database.EquipAt(id);
            if (Cell(gui, cell, EquipCellText(i, piece, id), piece?.spriteColor)) EquipItem(equipment[i], i);
            if (piece != null && ContainsInWindow(cell, mouse)) hovered = -id;
        }
        return hovered;
    }

    /// <summary>One slot: a button, faint when empty, with a stripe in the item's colour.</summary>
    bool Cell(ImmediateGui gui, Rect cell, string text, Color? tint)
    {
        if (tint == null) gui.Color = new Color(1f, 1f, 1f, 0.35f);
        bool clicked = gui.Button(cell, text, _slotStyle);
        gui.Color = Color.White;
        if (tint is { } c) gui.Bar(new Rect(cell.x + 6, cell.y + cell.height - 9, cell.width - 12, 5), 1f, c, Color.Clear);
        return clicked && tint != null;
    }

    bool ContainsInWindow(Rect cell, System.Numerics.Vector2 mouse)
        => new Rect(windowRect.x + cell.x, windowRect.y + World.Gui.Skin.windowTitleHeight + cell.y, cell.width, cell.height).Contains(mouse);

    string ItemCellText(int i, ItemDataC.Usable? item, int qty)
    {
        int key = item == null ? 0 : itemSlot[i] * 10007 + qty;
        if (_itemText[i] == null || _itemTextKey[i] != key)
        {
            _itemTextKey[i] = key;
            _itemText[i] = item == null ? "" : item.itemName + "\nx" + qty;
        }
        return _itemText[i];
    }

    string EquipCellText(int i, ItemDataC.Equip? piece, int id)
    {
        if (_equipText[i] == null || _equipTextKey[i] != id)
        {
            _equipTextKey[i] = id;
            _equipText[i] = piece?.itemName ?? "";
        }
        return _equipText[i];
    }

    readonly string[] _wornText = new string[2];
    readonly int[] _wornKey = { -1, -1 };

    string WornText(int which, int id)
    {
        if (_wornText[which] == null || _wornKey[which] != id)
        {
            _wornKey[which] = id;
            string kind = which == 0 ? "Weapon" : "Armor";
            _wornText[which] = kind + "\n" + (Database.EquipAt(id)?.itemName ?? "-");
        }
        return _wornText[which];
    }

    /// <summary>The hovered entry's name, two line breaks and its description; positive ids are items, negative pieces.</summary>
    string Tooltip(int key)
    {
        if (key == _tooltipKey) return _tooltip;
        _tooltipKey = key;
        if (key > 0 && Database.UsableAt(key) is { } item) _tooltip = item.itemName + "\n\n" + item.description;
        else if (key < 0 && Database.EquipAt(-key) is { } piece) _tooltip = piece.itemName + "\n\n" + piece.description;
        else _tooltip = "";
        return _tooltip;
    }
}
