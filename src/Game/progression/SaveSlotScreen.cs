using System.Numerics;
using Engine;

namespace Game.Progression;

/// <summary>
/// The save slots after Play on the main menu: nine slots, each with its hero's level, cash, last
/// mission, time played and when it was saved. Continue asks the next mission to load the slot; New game
/// and Delete empty it (after a confirmation when it holds a save). Then the level select follows.
/// Slot 0 is the slot of a game started without this screen.
/// </summary>
public class SaveSlotScreen : Component
{
    public const int FirstShownSlot = 1;
    public const int ShownSlots = 9;

    public SceneObject? panel;
    public SceneObject? confirm;
    public Text? confirmText;

    readonly Card[] _cards = new Card[ShownSlots];
    Action? _confirmed;
    MenuFocus? _focus;

    sealed class Card
    {
        public int slot;
        public Text info = null!;
        public SceneObject cont = null!, fresh = null!, newGame = null!, delete = null!;
    }

    StoredSettings Settings => World.Settings;

    protected internal override void OnCreate()
    {
        var canvas = UiBuilder.Canvas(Transform, "SaveSlotCanvas", 30).SceneObject;
        panel = canvas;
        UiKit.Backdrop(canvas.Transform, "Shade", new Color(0.08f, 0.12f, 0.22f, 0.97f));
        UiKit.Label(canvas.Transform, "Title", "Choose a save slot", UiKit.TopCenter, new(0, 60), new(800, 70), 48, UiKit.Sun, bold: true);
        UiKit.Button(canvas.Transform, "Back", "<", UiKit.TopLeft, new(70, 60), new(80, 80), UiKit.Berry, Close, 40);
        for (int i = 0; i < ShownSlots; i++)
        {
            int slot = FirstShownSlot + i;
            var pos = new Vector2((i % 3 - 1) * 410, 200 + (i / 3) * 180);
            var card = UiKit.Panel(canvas.Transform, "Slot" + slot, UiKit.TopCenter, pos, new(390, 165), UiKit.Dusk, 22);
            UiKit.Label(card.Transform, "Name", "Slot " + slot, UiKit.TopLeft, new(60, 22), new(110, 32), 24, UiKit.Sun, TextAlign.MiddleLeft, true);
            var c = new Card
            {
                slot = slot,
                info = UiKit.Label(card.Transform, "Info", "", UiKit.TopLeft, new(195, 72), new(370, 70), 17, UiKit.Cream, TextAlign.UpperLeft),
            };
            c.cont = UiKit.Button(card.Transform, "Continue", "Continue", UiKit.BottomLeft, new(75, -24), new(130, 40), UiKit.Leaf, () => Continue(slot), 20).SceneObject;
            c.newGame = UiKit.Button(card.Transform, "NewGame", "New", UiKit.BottomLeft, new(195, -24), new(90, 40), UiKit.Sun, () => NewGame(slot), 20).SceneObject;
            c.delete = UiKit.Button(card.Transform, "Delete", "Delete", UiKit.BottomLeft, new(310, -24), new(110, 40), UiKit.Berry, () => Delete(slot), 20).SceneObject;
            c.fresh = UiKit.Button(card.Transform, "Fresh", "New game", UiKit.BottomCenter, new(0, -24), new(200, 40), UiKit.Leaf, () => NewGame(slot), 20).SceneObject;
            _cards[i] = c;
        }

        confirm = UiKit.Backdrop(canvas.Transform, "Confirm", new Color(0.03f, 0.03f, 0.08f, 0.75f));
        var box = UiKit.Panel(confirm.Transform, "Card", UiKit.Center, Vector2.Zero, new(600, 280), UiKit.Dusk, 30);
        confirmText = UiKit.Label(box.Transform, "Question", "", UiKit.TopCenter, new(0, 85), new(560, 110), 28, UiKit.Cream, TextAlign.MiddleCenter, true);
        UiKit.Button(box.Transform, "Yes", "Yes", UiKit.BottomCenter, new(-120, -60), new(200, 72), UiKit.Berry, Confirmed, 30);
        var no = UiKit.Button(box.Transform, "No", "No", UiKit.BottomCenter, new(120, -60), new(200, 72), UiKit.Leaf, () => confirm!.SetActive(false), 30);
        MenuFocus.On(confirm, () => confirm!.SetActive(false), first: no);
        _focus = MenuFocus.On(canvas, Close, atOnce: false);
        confirm.SetActive(false);
        panel.SetActive(false);
    }

    public bool IsOpen => panel != null && panel.ActiveSelf;

    public void Open()
    {
        Refresh();
        confirm?.SetActive(false);
        panel?.SetActive(true);
        // The menu's banner draws above every canvas: it steps aside while the slots are up.
        AdService.Of(World).HideBanner();
    }

    public void Close()
    {
        panel?.SetActive(false);
        AdService.Of(World).RestoreBanner();
    }

    /// <summary>Shows what each slot holds.</summary>
    public void Refresh()
    {
        foreach (var c in _cards)
        {
            var s = SlotSummary.Of(Settings, c.slot);
            c.info.text = s?.Text ?? "Empty";
            c.cont.SetActive(s != null);
            c.newGame.SetActive(s != null);
            c.delete.SetActive(s != null);
            c.fresh.SetActive(s == null);
        }
        // The keys start on the first slot's play button.
        if (_focus != null) _focus.first = (_cards[0].cont.ActiveSelf ? _cards[0].cont : _cards[0].fresh).GetComponent<Button>();
    }

    /// <summary>Plays on with the slot: the next mission loads its hero.</summary>
    public void Continue(int slot)
    {
        if (!HeroSaveRecord.HoldsSave(Settings, slot)) { Refresh(); return; }
        Settings.Apply(new SettingsBatch().SetInt(SaveKeys.SaveSlot, slot).SetInt(SaveKeys.Loadgame, SaveKeys.LoadRequested));
        Play();
    }

    /// <summary>Starts afresh in the slot; a slot that holds a save asks first.</summary>
    public void NewGame(int slot)
    {
        if (HeroSaveRecord.HoldsSave(Settings, slot))
        {
            Ask($"Start a new game in slot {slot}?\nIts saved hero will be lost.", () => StartFresh(slot));
            return;
        }
        StartFresh(slot);
    }

    /// <summary>Empties the slot, after a confirmation.</summary>
    public void Delete(int slot)
    {
        if (!HeroSaveRecord.HoldsSave(Settings, slot)) return;
        Ask($"Delete the save in slot {slot}?", () => { Erase(slot); Refresh(); });
    }

    void StartFresh(int slot)
    {
        Erase(slot);
        SharedGameState.Of(World).ForgetStories();
        Settings.Apply(new SettingsBatch().SetInt(SaveKeys.SaveSlot, slot).SetInt(SaveKeys.Loadgame, 0));
        Play();
    }

    void Erase(int slot) => Settings.Apply(HeroSaveRecord.DeleteBatch(Settings, slot, HeroSaveRecord.Lengths.Standard));

    void Ask(string question, Action yes)
    {
        _confirmed = yes;
        if (confirmText != null) confirmText.text = question;
        confirm?.SetActive(true);
    }

    void Confirmed()
    {
        confirm?.SetActive(false);
        var act = _confirmed;
        _confirmed = null;
        act?.Invoke();
    }

    void Play()
    {
        var m = GetComponent<menu>();
        if (m != null) m.play();
        else World.Scenes.Load(SceneNames.LevelSelect);
    }
}
