using Engine;

namespace Game.Progression;

/// <summary>The level's message line (loot, purchases, saves), when the level has a HUD.</summary>
static class HudMessages
{
    public static void Show(World world, string text) => LevelContext.Of(world).Hud?.ShowMessage(text, 2.5f);
}
