/*
 * Builds the loading screen once, in OnCreate, and hands the hint label and the bar image to the
 * LoadingBarScript on the same object, adding that script if it is absent. From then on the script
 * moves the bar by writing its fillAmount.
 */
using System.Numerics;
using Engine;

namespace Game.Flow;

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
        var canvas = UiBuilder.Canvas(Transform, "LoadingCanvas", 0).SceneObject;
        UiKit.Backdrop(canvas.Transform, "Night", new Color(0.1f, 0.1f, 0.22f)).GetComponent<Image>()!.raycastTarget = false;
        // GetLevel returns 0 when no level was ever selected, so Max makes the title say mission 1
        // in that case.
        UiKit.Label(canvas.Transform, "Title", "Loading mission " + Math.Max(1, levelmanager.GetLevel()), UiKit.Center, new(0, -90), new(800, 80), 52, UiKit.Sun, bold: true);
        // The right side runs only when m_Text is null, so a label assigned beforehand means no
        // hint is created.
        lb.m_Text ??= UiKit.Label(canvas.Transform, "Hint", Hints[World.Random.Range(0, Hints.Length)], UiKit.Center, new(0, 110), new(900, 40), 24, UiKit.Cream);
        var track = UiKit.Panel(canvas.Transform, "Track", UiKit.Center, new(0, 30), new(760, 40), new Color(0, 0, 0, 0.5f), 20);
        var bar = UiBuilder.Rect(track.Transform, "Bar", Anchor.Stretch, Vector2.Zero, Vector2.Zero).SceneObject;
        var img = bar.AddComponent<Image>();
        img.color = UiKit.Leaf; img.type = ImageType.Filled; img.fillMethod = FillMethod.Horizontal; img.cornerRadius = 20; img.fillAmount = 0f;
        lb.loadingbar ??= img;
    }
}
