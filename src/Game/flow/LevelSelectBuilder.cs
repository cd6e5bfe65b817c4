using System.Numerics;
using Engine;

namespace Game.Flow;

/// <summary>
/// Builds the level-select screen: a grid of level buttons (child i is level i + 1) bound to
/// <see cref="levelmanager.setupLevel"/>, each with its number as first child and a hidden lock mark.
/// </summary>
public class LevelSelectBuilder : Component
{
    public int levelCount = 12;
    public int columns = 6;
    /// <summary>Mission names shown under the buttons, in level order (optional).</summary>
    public List<string> levelNames = new();
    /// <summary>Caption of the button to the open map below the missions; none when empty.</summary>
    public string openMapCaption = "";

    protected internal override void OnCreate()
    {
        var lm = GetComponent<levelmanager>() ?? SceneObject.AddComponent<levelmanager>();
        var canvas = UiBuilder.Canvas(Transform, "LevelSelectCanvas", 0).SceneObject;
        UiKit.Backdrop(canvas.Transform, "Sky", new Color(0.16f, 0.42f, 0.3f)).GetComponent<Image>()!.raycastTarget = false;
        UiKit.Label(canvas.Transform, "Title", "Choose a mission", UiKit.TopCenter, new(0, 70), new(800, 80), 54, UiKit.Sun, bold: true);
        UiKit.Button(canvas.Transform, "Back", "<", UiKit.TopLeft, new(70, 70), new(80, 80), UiKit.Berry, () => World.Scenes.Load(SceneNames.MainMenu), 40);

        var grid = UiBuilder.Rect(canvas.Transform, "Levels", UiKit.Center, UiKit.Center, new(0, 40), new(columns * 150, 320)).SceneObject;
        int rows = (levelCount + columns - 1) / columns;
        for (int i = 0; i < levelCount; i++)
        {
            int level = i + 1;
            int col = i % columns, row = i / columns;
            var pos = new Vector2((col - (columns - 1) / 2f) * 150, (row - (rows - 1) / 2f) * 150);
            var b = UiKit.Button(grid.Transform, "Level" + level, "", UiKit.Center, pos, new(120, 120), i % 2 == 0 ? UiKit.Sun : UiKit.Sky, () => lm.setupLevel(level));
            b.SceneObject.GetComponent<Image>()!.cornerRadius = 30;
            // The caption made by the kit becomes the number (first child, hidden while locked).
            var number = b.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
            number.text = level.ToString(); number.fontSize = 48;
            var lockMark = UiBuilder.Rect(b.Transform, "Lock", UiKit.Center, UiKit.Center, Vector2.Zero, new(60, 60)).SceneObject;
            var shackle = UiKit.Panel(lockMark.Transform, "Shackle", UiKit.Center, new(0, -16), new(36, 40), new Color(0.3f, 0.3f, 0.34f), 18);
            UiKit.Panel(shackle.Transform, "Hole", UiKit.Center, new(0, 4), new(20, 28), new Color(0.55f, 0.55f, 0.6f), 10);
            UiKit.Panel(lockMark.Transform, "Body", UiKit.Center, new(0, 10), new(52, 38), new Color(0.3f, 0.3f, 0.34f), 8);
            UiKit.Panel(lockMark.Transform, "Keyhole", UiKit.Center, new(0, 10), new(8, 16), new Color(0.1f, 0.1f, 0.12f), 4);
            lockMark.SetActive(false);
            if (i < levelNames.Count && !string.IsNullOrEmpty(levelNames[i]))
                UiKit.Label(b.Transform, "Name", levelNames[i], UiKit.Center, new(0, 74), new(150, 26), 17, UiKit.Cream, TextAlign.MiddleCenter, false);
            var highlight = b.SceneObject.AddComponent<LevelButtonHighlight>();
            highlight.Enabled = false;
        }
        lm.container ??= grid;
        MenuFocus.On(canvas, () => World.Scenes.Load(SceneNames.MainMenu), atOnce: false);
        if (!string.IsNullOrEmpty(openMapCaption))
            UiKit.Button(canvas.Transform, "OpenMap", openMapCaption, UiKit.BottomCenter, new(0, -70), new(360, 84), UiKit.Leaf,
                () => World.Scenes.Load(SceneNames.Level1), 34);
    }
}
