using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>
/// The help panel that lists the hero's controls on the keyboard and mouse, on screen and on a gamepad,
/// opened from the pause panel; and the hold relay of the HUD's guard button.
/// </summary>
public static class HeroControlsHelp
{
    public static readonly (string Heading, string[] Lines)[] Sections =
    {
        ("Keyboard and mouse", new[]
        {
            "Move: W A S D or the arrow keys",
            "Dodge roll: tap a direction twice",
            "Jump: Space (once more in the air with the air jump)",
            "Attack: hold the left mouse button or Left Ctrl",
            "Guard: Q",
            "Skills: 1 to 8, book: K; aimed: click or Ctrl casts, right click or Tab cancels",
            "Interact: E      Swap weapon: R",
            "Camera: hold the right mouse button and drag; wheel zooms",
        }),
        ("On screen", new[]
        {
            "Drag the stick at the lower left to move",
            "Bite attacks, Jump jumps, Guard guards",
            "Walk switches between walking and running",
            "S1, S2 and the skill bar cast, Skills opens the book, Act acts",
        }),
        ("Gamepad", new[]
        {
            "Left stick moves, right stick turns the camera",
            "Bottom button jumps, left button attacks",
            "Shoulder buttons guard",
        }),
    };

    /// <summary>Builds the panel (hidden) under a canvas; its Back button returns to the given panel.</summary>
    public static SceneObject Build(Transform parent, Func<SceneObject?> backTo)
    {
        int lines = Sections.Sum(s => s.Lines.Length + 1);
        float height = 190 + lines * 34;
        var card = UiKit.Panel(parent, "ControlsPopup", UiKit.Center, Vector2.Zero, new(820, height), UiKit.Dusk, 36);
        var band = UiKit.Panel(card.Transform, "Band", UiKit.TopCenter, new(0, 50), new(760, 80), UiKit.Leaf, 30);
        UiKit.Label(band.Transform, "Title", "Controls", UiKit.Center, Vector2.Zero, new(740, 70), 40, UiKit.Cream, bold: true);
        float y = 115;
        foreach (var (heading, rows) in Sections)
        {
            UiKit.Label(card.Transform, heading, heading, UiKit.TopCenter, new(0, y + 17), new(740, 34), 26, UiKit.Sun, TextAlign.MiddleLeft, true);
            y += 34;
            foreach (var row in rows)
            {
                UiKit.Label(card.Transform, "Line", row, UiKit.TopCenter, new(20, y + 17), new(720, 34), 22, UiKit.Cream, TextAlign.MiddleLeft);
                y += 34;
            }
        }
        UiKit.Button(card.Transform, "Back", "Back", UiKit.BottomCenter, new(0, -55), new(300, 76), UiKit.Sky, () =>
        {
            card.SetActive(false);
            backTo()?.SetActive(true);
        }, 30);
        card.SetActive(false);
        return card;
    }

    /// <summary>Shows the help panel in place of the panel it was opened from.</summary>
    public static void Open(SceneObject help, SceneObject? from)
    {
        from?.SetActive(false);
        help.SetActive(true);
    }
}
