/*
 * Builds the main menu in OnCreate: it finds or adds the menu and share components first, because
 * the buttons bind to their methods, then lays out the canvas, the buttons and the exit question.
 * The question stays hidden until menu.exit activates it through exitpopup. The main buttons
 * finally go to a MenuFocus for key steering.
 */
using System.Numerics;
using Engine;

namespace Game.Flow;

/// <summary>Builds the main menu's UI on its object and wires it to the <see cref="menu"/> and <see cref="share"/> beside it.</summary>
public class MenuScreenBuilder : Component
{
    public string title = "Wildpaw: Missions";

    protected internal override void OnCreate()
    {
        var m = GetComponent<menu>() ?? SceneObject.AddComponent<menu>();
        var sh = GetComponent<share>() ?? SceneObject.AddComponent<share>();
        var canvas = UiBuilder.Canvas(Transform, "MenuCanvas", 0).SceneObject;
        // The backdrop, hill and sun are decoration, so they are taken out of pointer hit testing.
        UiKit.Backdrop(canvas.Transform, "Sky", new Color(0.2f, 0.5f, 0.78f)).GetComponent<Image>()!.raycastTarget = false;
        UiKit.Panel(canvas.Transform, "Hill", UiKit.BottomCenter, new(0, -40), new(1500, 300), UiKit.Leaf, 150).GetComponent<Image>()!.raycastTarget = false;
        UiKit.Panel(canvas.Transform, "Sun", UiKit.TopRight, new(-160, 120), new(150, 150), UiKit.Sun, 75).GetComponent<Image>()!.raycastTarget = false;
        var plate = UiKit.Panel(canvas.Transform, "TitlePlate", UiKit.TopCenter, new(0, 120), new(780, 130), UiKit.Dusk, 40);
        UiKit.Label(plate.Transform, "Title", title, UiKit.Center, Vector2.Zero, new(760, 120), 64, UiKit.Sun, bold: true);
        UiKit.Label(canvas.Transform, "Tagline", "Lead your hero through the wild!", UiKit.TopCenter, new(0, 215), new(700, 40), 26, UiKit.Cream);

        // Play opens the save slots first when the menu has them; they go on to the level select.
        var play = UiKit.Button(canvas.Transform, "Play", "Play", UiKit.Center, new(0, 0), new(340, 96), UiKit.Leaf, () =>
        {
            // The lookup happens at each press, not while building, so a SaveSlotScreen added to
            // this object later is still found; without one, play goes straight to the level
            // select.
            if (GetComponent<SaveSlotScreen>() is { } slots) slots.Open();
            else m.play();
        }, 44);
        var rate = UiKit.Button(canvas.Transform, "Rate", "Rate", UiKit.Center, new(-180, 115), new(200, 80), UiKit.Sun, m.rateus, 32);
        var shareButton = UiKit.Button(canvas.Transform, "Share", "Share", UiKit.Center, new(40, 115), new(200, 80), UiKit.Sky, sh.shareus, 32);
        var exit = UiKit.Button(canvas.Transform, "Exit", "Exit", UiKit.Center, new(240, 115), new(160, 80), UiKit.Berry, m.exit, 32);
        var settings = SettingsScreen.Build(Transform);
        var settingsButton = UiKit.Button(canvas.Transform, "Settings", "Settings", UiKit.Center, new(0, 220), new(300, 76), UiKit.Dusk, () => settings.Open(null), 30);

        var pop = UiKit.Backdrop(canvas.Transform, "ExitPopup", new Color(0.03f, 0.03f, 0.08f, 0.7f));
        var card = UiKit.Panel(pop.Transform, "Card", UiKit.Center, Vector2.Zero, new(560, 300), UiKit.Dusk, 36);
        UiKit.Label(card.Transform, "Question", "Leave the wild already?", UiKit.TopCenter, new(0, 80), new(520, 60), 36, UiKit.Cream, bold: true);
        UiKit.Button(card.Transform, "Yes", "Yes", UiKit.BottomCenter, new(-120, -80), new(200, 80), UiKit.Berry, m.exityes, 32);
        var no = UiKit.Button(card.Transform, "No", "No", UiKit.BottomCenter, new(120, -80), new(200, 80), UiKit.Leaf, m.exitno, 32);
        // The question gets steering of its own, with No as the first button, and it is set up
        // before the popup is deactivated.
        MenuFocus.On(pop, m.exitno, first: no);
        pop.SetActive(false);
        // A popup assigned beforehand is kept, and menu.exit then shows that one instead of the
        // panel built here.
        m.exitpopup ??= pop;

        var focus = GetComponent<MenuFocus>() ?? SceneObject.AddComponent<MenuFocus>();
        // List order is steering order: the first step lands on Play (index 0), and a step back
        // from there wraps to Settings, (0 - 1 + 5) % 5 = 4.
        focus.buttons.AddRange(new[] { play, rate, shareButton, exit, settingsButton });
    }
}
