/*
 * Holds the builders of the main menu, the level select and the loading screen. Each works once,
 * in OnCreate: it finds or adds the component that runs the screen, builds a canvas under its own
 * transform, and binds buttons or hands over the objects that component needs. Those hand-overs
 * use ??=, so references assigned beforehand win. The level grid's child order and the name "Lock"
 * are a contract with levelmanager.OnStart, which walks the buttons to lock them or give them
 * icons.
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
        // Both components must exist before the buttons below, whose handlers are bound to these
        // instances.
        var m = GetComponent<menu>() ?? SceneObject.AddComponent<menu>();
        var sh = GetComponent<share>() ?? SceneObject.AddComponent<share>();
        var canvas = UiKit.Canvas(World, "MenuCanvas", 0, Transform);
        // The backdrop, hill and sun only decorate, so they are kept out of pointer hit testing.
        UiKit.Backdrop(canvas.Transform, "Sky", new Color(0.2f, 0.5f, 0.78f)).GetComponent<Image>()!.raycastTarget = false;
        UiKit.Panel(canvas.Transform, "Hill", UiKit.BottomCenter, new(0, -40), new(1500, 300), UiKit.Leaf, 150).GetComponent<Image>()!.raycastTarget = false;
        UiKit.Panel(canvas.Transform, "Sun", UiKit.TopRight, new(-160, 120), new(150, 150), UiKit.Sun, 75).GetComponent<Image>()!.raycastTarget = false;
        var plate = UiKit.Panel(canvas.Transform, "TitlePlate", UiKit.TopCenter, new(0, 120), new(780, 130), UiKit.Dusk, 40);
        UiKit.Label(plate.Transform, "Title", title, UiKit.Center, Vector2.Zero, new(760, 120), 64, UiKit.Sun, bold: true);
        UiKit.Label(canvas.Transform, "Tagline", "Lead your hero through the wild!", UiKit.TopCenter, new(0, 215), new(700, 40), 26, UiKit.Cream);

        UiKit.Button(canvas.Transform, "Play", "Play", UiKit.Center, new(0, 0), new(340, 96), UiKit.Leaf, m.play, 44);
        UiKit.Button(canvas.Transform, "Rate", "Rate", UiKit.Center, new(-180, 115), new(200, 80), UiKit.Sun, m.rateus, 32);
        UiKit.Button(canvas.Transform, "Share", "Share", UiKit.Center, new(40, 115), new(200, 80), UiKit.Sky, sh.shareus, 32);
        UiKit.Button(canvas.Transform, "Exit", "Exit", UiKit.Center, new(240, 115), new(160, 80), UiKit.Berry, m.exit, 32);

        var pop = UiKit.Backdrop(canvas.Transform, "ExitPopup", new Color(0.03f, 0.03f, 0.08f, 0.7f));
        var card = UiKit.Panel(pop.Transform, "Card", UiKit.Center, Vector2.Zero, new(560, 300), UiKit.Dusk, 36);
        UiKit.Label(card.Transform, "Question", "Leave the wild already?", UiKit.TopCenter, new(0, 80), new(520, 60), 36, UiKit.Cream, bold: true);
        UiKit.Button(card.Transform, "Yes", "Yes", UiKit.BottomCenter, new(-120, -80), new(200, 80), UiKit.Berry, m.exityes, 32);
        UiKit.Button(card.Transform, "No", "No", UiKit.BottomCenter, new(120, -80), new(200, 80), UiKit.Leaf, m.exitno, 32);
        // Starts hidden; menu.exit activates the popup, and menu.exitno hides it again after a
        // one-second wait.
        pop.SetActive(false);
        m.exitpopup ??= pop;
    }
}

/// <summary>
/// Builds the level-select screen: a grid of level buttons (child i is level i + 1) bound to
/// <see cref="levelmanager.setupLevel"/>, each with its number as first child and a hidden lock mark.
/// </summary>
public class LevelSelectBuilder : Component
{
    public int levelCount = 12;
    /// <summary>
    /// Must not be 0, since it divides the level count and index below. It also sets the grid's
    /// width, at 150 units per column.
    /// </summary>
    public int columns = 6;
    /// <summary>Mission names shown under the buttons, in level order (optional).</summary>
    public List<string> levelNames = new();

    protected internal override void OnCreate()
    {
        var lm = GetComponent<levelmanager>() ?? SceneObject.AddComponent<levelmanager>();
        var canvas = UiKit.Canvas(World, "LevelSelectCanvas", 0, Transform);
        UiKit.Backdrop(canvas.Transform, "Sky", new Color(0.16f, 0.42f, 0.3f)).GetComponent<Image>()!.raycastTarget = false;
        UiKit.Label(canvas.Transform, "Title", "Choose a mission", UiKit.TopCenter, new(0, 70), new(800, 80), 54, UiKit.Sun, bold: true);
        UiKit.Button(canvas.Transform, "Back", "<", UiKit.TopLeft, new(70, 70), new(80, 80), UiKit.Berry, () => World.Scenes.Load(SceneNames.MainMenu), 40);

        // Buttons are placed relative to the centre of this rectangle, so its size does not affect
        // their spacing.
        var grid = UiKit.Rect(canvas.Transform, "Levels", UiKit.Center, new(0, 40), new(columns * 150, 320));
        // Integer division rounded up, so a part-filled last row counts: 12 levels in 6 columns
        // give 17 / 6 = 2 rows, and 13 give 18 / 6 = 3.
        int rows = (levelCount + columns - 1) / columns;
        for (int i = 0; i < levelCount; i++)
        {
            // Declared inside the loop so that each button's lambda captures its own number;
            // capturing i would make them all pass its final value, levelCount.
            int level = i + 1;
            int col = i % columns, row = i / columns;
            // Centres the grid on its parent at a pitch of 150. With 6 columns and 2 rows, x runs
            // from (0 - 2.5) * 150 = -375 to 375, and y is -75 or 75. Dividing by 2f keeps the
            // half step that integer division would drop.
            var pos = new Vector2((col - (columns - 1) / 2f) * 150, (row - (rows - 1) / 2f) * 150);
            var b = UiKit.Button(grid.Transform, "Level" + level, "", UiKit.Center, pos, new(120, 120), i % 2 == 0 ? UiKit.Sun : UiKit.Sky, () => lm.setupLevel(level));
            b.SceneObject.GetComponent<Image>()!.cornerRadius = 30;
            // The caption made by the kit becomes the number (first child, hidden while locked).
            var number = b.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
            number.text = level.ToString(); number.fontSize = 48;
            // levelmanager.OnStart finds this child by the name "Lock" to show it, so a rename
            // here would leave locked buttons without their mark.
            var lockMark = UiKit.Rect(b.Transform, "Lock", UiKit.Center, Vector2.Zero, new(60, 60));
            // The lighter, smaller panel nested in the darker one makes the shackle look like a
            // ring.
            var shackle = UiKit.Panel(lockMark.Transform, "Shackle", UiKit.Center, new(0, -16), new(36, 40), new Color(0.3f, 0.3f, 0.34f), 18);
            UiKit.Panel(shackle.Transform, "Hole", UiKit.Center, new(0, 4), new(20, 28), new Color(0.55f, 0.55f, 0.6f), 10);
            UiKit.Panel(lockMark.Transform, "Body", UiKit.Center, new(0, 10), new(52, 38), new Color(0.3f, 0.3f, 0.34f), 8);
            UiKit.Panel(lockMark.Transform, "Keyhole", UiKit.Center, new(0, 10), new(8, 16), new Color(0.1f, 0.1f, 0.12f), 4);
            // Hidden by default; levelmanager.OnStart turns it on for buttons whose index is at or
            // above the highest unlocked level.
            lockMark.SetActive(false);
            // The list may be shorter than levelCount or hold empty entries; those buttons simply
            // get no name label.
            if (i < levelNames.Count && !string.IsNullOrEmpty(levelNames[i]))
                UiKit.Label(b.Transform, "Name", levelNames[i], UiKit.Center, new(0, 74), new(150, 26), 17, UiKit.Cream, TextAlign.MiddleCenter, false);
            // Added to each button but switched off; levelmanager.OnStart enables one according to
            // the stored selection.
            var highlight = b.SceneObject.AddComponent<LevelButtonHighlight>();
            highlight.Enabled = false;
        }
        // Without a container, levelmanager.OnStart returns before it sets icons or locks, so the
        // finished grid has to be handed over here.
        lm.container ??= grid;
    }
}

/// <summary>Builds the loading screen: a title, a hint and the filling bar of <see cref="LoadingBarScript"/>.</summary>
public class LoadingScreenBuilder : Component
{
    static readonly string[] Hints =
    {
        "Hint: the compass shows where your next checkpoint is.",
        "Hint: watch the timer - some missions must be done fast!",
        "Hint: open the objective list to read every task.",
    };

    protected internal override void OnCreate()
    {
        var lb = GetComponent<LoadingBarScript>() ?? SceneObject.AddComponent<LoadingBarScript>();
        var canvas = UiKit.Canvas(World, "LoadingCanvas", 0, Transform);
        UiKit.Backdrop(canvas.Transform, "Night", new Color(0.1f, 0.1f, 0.22f)).GetComponent<Image>()!.raycastTarget = false;
        // No stored selection reads as 0, which Max raises to 1 for the title.
        UiKit.Label(canvas.Transform, "Title", "Loading mission " + Math.Max(1, levelmanager.GetLevel()), UiKit.Center, new(0, -90), new(800, 80), 52, UiKit.Sun, bold: true);
        // A preset m_Text is left alone, and the hint label is then not created at all.
        lb.m_Text ??= UiKit.Label(canvas.Transform, "Hint", Hints[World.Random.Range(0, Hints.Length)], UiKit.Center, new(0, 110), new(900, 40), 24, UiKit.Cream);
        var track = UiKit.Panel(canvas.Transform, "Track", UiKit.Center, new(0, 30), new(760, 40), new Color(0, 0, 0, 0.5f), 20);
        var bar = UiKit.Rect(track.Transform, "Bar", UiKit.Center, Vector2.Zero, Vector2.Zero);
        // The bar is created with zero size and gets its extent from being stretched over the
        // track.
        UiKit.Stretch(bar);
        var img = bar.AddComponent<Image>();
        // Filled with a horizontal method makes fillAmount decide how much of the bar is drawn; it
        // starts empty at 0, and LoadingBarScript.LoadScene then writes the load progress into it.
        img.color = UiKit.Leaf; img.type = ImageType.Filled; img.fillMethod = FillMethod.Horizontal; img.cornerRadius = 20; img.fillAmount = 0f;
        lb.loadingbar ??= img;
    }
}
