using Engine;

namespace Game.Player;

/// <summary>The HUD's one mount button: "Ride" while a mount is in reach, "Get off" while the hero rides.</summary>
public static class MountButton
{
    public const string RideCaption = "Ride";
    public const string GetOffCaption = "Get off";

    /// <summary>The caption is the button's first child's text (as the UI kit builds buttons).</summary>
    public static void SetCaption(Button button, string caption)
    {
        if (button.Transform.ChildCount == 0) return;
        var text = button.Transform.GetChild(0).SceneObject.GetComponent<Text>();
        if (text != null && text.text != caption) text.text = caption;
    }
}
