using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>
/// The help panel that lists the hero's controls on the keyboard and mouse, on screen and on a gamepad,
/// opened from the pause panel; and the hold relay of the HUD's guard button. A line's "{Action}" shows
/// the key the player bound to that action.
/// </summary>
public static class HeroControlsHelp
{
    public static readonly (string Heading, string[] Lines)[] Sections =
    {
        ("Keyboard and mouse", new[]
        {
            "Move: {MoveForward} {MoveLeft} {MoveBack} {MoveRight} or the arrow keys",
            "Dodge roll: tap a direction twice",
            "Jump: {Jump} (once more in the air)",
            "Attack: left mouse button or {Attack}",
            "Guard: {Guard}      Interact: {Interact}      Swap weapon: {SwapWeapon}",
            "Skills: {Skill1} {Skill2} {Skill3} {Skill4} {Skill5} {Skill6} {Skill7} {Skill8}",
            "Skill book: {SkillBook}      Bag: {Bag}",
            "Aimed skill: click or {Attack} casts, right click or {CancelAim} cancels",
            "Camera: drag with the right mouse button, wheel zooms",
            "Minimap: {Minimap}      Tips (valley): {Tips}      Pause: Escape",
        }),
        ("In the car and on a mount", new[]
        {
            "Drive: {MoveForward} / {MoveBack}      Steer: {MoveLeft} / {MoveRight}      Drift: {Jump}",
            "Car camera: {CarCamera}      Get in and out: {Interact}",
            "Ride a mount: {Ride}      Get off: {Ride} or {Jump}",
        }),
        ("On screen", new[]
        {
            "Drag the stick at the lower left to move",
            "Bite attacks, Jump jumps, Guard guards, Walk walks",
            "S1, S2 and the skill bar cast; Act acts",
        }),
        ("Gamepad", new[]
        {
            "Left stick moves, right stick turns the camera",
            "Bottom button jumps, left button attacks",
            "Shoulder buttons guard",
        }),
    };

    const float LineHeight = 30f, ColumnWidth = 560f;

    /// <summary>
    /// Builds the panel (hidden) under a canvas; its Back button returns to the given panel. The first
    /// section fills the left column and the others the right, so the page fits a 600-pixel-high window.
    /// </summary>
    public static SceneObject Build(Transform parent, Func<SceneObject?> backTo)
    {
        int left = Sections[0].Lines.Length + 1, right = 0;
        for (int i = 1; i < Sections.Length; i++) right += Sections[i].Lines.Length + 1;
        float height = 215 + Math.Max(left, right) * LineHeight;
        var card = UiKit.Panel(parent, "ControlsPopup", UiKit.Center, Vector2.Zero, new(2 * ColumnWidth + 60, height), UiKit.Dusk, 36);
        var band = UiKit.Panel(card.Transform, "Band", UiKit.TopCenter, new(0, 45), new(2 * ColumnWidth, 64), UiKit.Leaf, 28);
        UiKit.Label(band.Transform, "Title", "Controls", UiKit.Center, Vector2.Zero, new(740, 60), 36, UiKit.Cream, bold: true);
        float[] y = { 95, 95 };
        for (int i = 0; i < Sections.Length; i++)
        {
            int column = i == 0 ? 0 : 1;
            float x = column == 0 ? -ColumnWidth / 2 : ColumnWidth / 2;
            var (heading, rows) = Sections[i];
            UiKit.Label(card.Transform, heading, heading, UiKit.TopCenter, new(x, y[column] + LineHeight / 2), new(ColumnWidth - 20, LineHeight), 22, UiKit.Sun, TextAlign.MiddleLeft, true);
            y[column] += LineHeight;
            foreach (var row in rows)
            {
                var line = UiKit.Label(card.Transform, "Line", KeyBindings.FillIn(row, null), UiKit.TopCenter, new(x + 10, y[column] + LineHeight / 2), new(ColumnWidth - 30, LineHeight), 19, UiKit.Cream, TextAlign.MiddleLeft);
                if (row.Contains('{')) line.SceneObject.AddComponent<BoundKeyText>().template = row;
                y[column] += LineHeight;
            }
        }
        void Back() { card.SetActive(false); backTo()?.SetActive(true); }
        UiKit.Button(card.Transform, "Back", "Back", UiKit.BottomCenter, new(0, -48), new(260, 64), UiKit.Sky, Back, 28);
        MenuFocus.On(card, Back);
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
