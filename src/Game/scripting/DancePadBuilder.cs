using System.Numerics;
using Engine;

namespace Game.Scripting;

/// <summary>
/// Builds the minigame's screen on its object: the four prompt buttons along the bottom and the lives and
/// points at the top, and wires them into the <see cref="Lvl7scr"/> beside it (fields set in the scene are kept).
/// </summary>
public class DancePadBuilder : Component
{
    /// <summary>Captions of the four buttons, left to right.</summary>
    public string[] captions = { "Hop", "Spin", "Wag", "Bow" };
    /// <summary>The keys that press the four buttons, left to right (the hero stands still while it dances).</summary>
    public Key[] keys = { Key.A, Key.W, Key.S, Key.D };

    static readonly Color[] CaptionColors = { UiKit.Berry, UiKit.Sun, UiKit.Leaf, UiKit.Sky };

    protected internal override void OnCreate()
    {
        var game = GetComponent<Lvl7scr>();
        if (game == null) { World.Log.Error($"Dance pad '{Name}': no minigame beside it"); return; }
        var canvas = UiBuilder.Canvas(Transform, "DancePad", 12).SceneObject;
        var board = UiKit.Panel(canvas.Transform, "Board", UiKit.TopCenter, new(0, 55), new(420, 80), UiKit.Dusk, 24);
        UiKit.Label(board.Transform, "LivesLabel", "Lives", UiKit.Center, new(-150, 0), new(100, 60), 26, UiKit.Cream);
        var livesText = UiKit.Label(board.Transform, "Lives", "3", UiKit.Center, new(-75, 0), new(60, 60), 36, UiKit.Berry, bold: true);
        UiKit.Label(board.Transform, "ScoreLabel", "Points", UiKit.Center, new(60, 0), new(110, 60), 26, UiKit.Cream);
        var scoreText = UiKit.Label(board.Transform, "Score", "0", UiKit.Center, new(150, 0), new(60, 60), 36, UiKit.Sun, bold: true);
        UiKit.Label(canvas.Transform, "Hint", "Press the lit button! (click, or A W S D)", UiKit.BottomCenter, new(0, -215), new(760, 40), 28, UiKit.Cream, bold: true);

        Action[] answers = { game.dance0, game.dance1, game.dance2, game.dance3 };
        var made = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            var key = i < keys.Length ? keys[i] : Key.None;
            var caption = i < captions.Length ? captions[i] : "";
            if (key != Key.None) caption += "\n" + key;
            var b = UiKit.Button(canvas.Transform, "Prompt" + i, caption, UiKit.BottomCenter,
                new Vector2((i - 1.5f) * 190, -110), new(170, 150), Color.White, answers[i], 34);
            b.shortcut = key;
            b.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.color = CaptionColors[i];
            made[i] = b;
        }
        if (game.buttons.Length == 0) game.buttons = made;
        if (game.livesnscore.Length == 0) game.livesnscore = new[] { livesText, scoreText };
        if (game.feedback == null)
        {
            var said = UiKit.Label(board.Transform, "Feedback", "", UiKit.Center, new(0, 70), new(300, 56), 40, UiKit.Leaf, bold: true);
            said.raycastTarget = false;
            game.feedback = said;
        }
    }
}
