using Engine;

namespace Game.Progression;

/// <summary>The level's message line for loot, when the level has a HUD.</summary>
static class LootMessages
{
    public static void Show(World world, string text) => world.FindObjectOfType<HUD_PopupManager>()?.ShowMessage(text, 2.5f);
}
