#pragma warning disable CS8981 // lower-case class names are the scene data's names
using Engine;

namespace Game.Flow;

/// <summary>
/// The level-select screen, and the level-progress store whose static operations the level scenes use:
/// "openlevel" is the highest unlocked level, "key" the selected one.
/// </summary>
public class levelmanager : Component
{
    public const string OpenLevelKey = SettingsKeys.OpenLevel;
    public const string SelectedLevelKey = SettingsKeys.SelectedLevel;

    public int level = 1;
    public Texture[] levelIcons = Array.Empty<Texture>();
    public SceneObject? container;
    public Texture? lockImage;
    /// <summary>Tint of a locked button, so locked levels read as greyed out.</summary>
    public Color lockedTint = new(0.55f, 0.55f, 0.6f);

    static StoredSettings Settings => World.Current.Settings;

    // ---------------- the store ----------------

    /// <summary>The selected level (0 when none was ever selected).</summary>
    public static int GetLevel() => Settings.GetInt(SelectedLevelKey);

    /// <summary>Selects an unlocked level and goes to the loading screen; a locked one is ignored.</summary>
    public static void setLevel(int selectedLevel)
    {
        var s = Settings;
        if (s.GetInt(OpenLevelKey) < selectedLevel) return;
        s.SetInt(SelectedLevelKey, selectedLevel);
        World.Current.Scenes.Load(SceneNames.Loading);
    }

    /// <summary>Raises the highest unlocked level; never lowers it.</summary>
    public static void UpdateLevel(int levelNo)
    {
        var s = Settings;
        if (s.GetInt(OpenLevelKey) >= levelNo) return;
        s.SetInt(OpenLevelKey, levelNo);
        World.Current.Log.Debug(levelNo.ToString());
    }

    // ---------------- the screen ----------------

    /// <summary>A level button: the same as <see cref="setLevel"/>.</summary>
    public void setupLevel(int selectedLevel) => setLevel(selectedLevel);

    protected internal override void OnStart()
    {
        AdService.Of(World).ShowInterstitial(2);
        var s = World.Settings;
        if (!s.HasKey(OpenLevelKey))
        {
            s.SetInt(OpenLevelKey, 1);
            s.SetInt(SelectedLevelKey, 1);
            World.Log.Debug("doesnt have key");
        }
        level = s.GetInt(SelectedLevelKey);
        if (container == null) return;
        var buttons = container.Transform;
        if (level >= 0 && level < buttons.ChildCount)
        {
            var highlight = buttons.GetChild(level).SceneObject.GetComponent<LevelButtonHighlight>();
            if (highlight != null) highlight.Enabled = true;
        }
        int open = s.GetInt(OpenLevelKey);
        var focus = container.GetComponentInParent<MenuFocus>();
        if (focus != null && level >= 1 && level <= Math.Min(open, buttons.ChildCount)) focus.first = buttons.GetChild(level - 1).SceneObject.GetComponent<Button>();
        var icons = levelIcons ?? Array.Empty<Texture>();
        for (int i = 0; i < buttons.ChildCount; i++)
        {
            var button = buttons.GetChild(i).SceneObject;
            var image = button.GetComponent<Image>();
            if (i < open)
            {
                if (i < icons.Length && image != null) image.texture = icons[i];
                continue;
            }
            if (image != null) { image.texture = lockImage; image.color = lockedTint; }
            // The keys pass over a locked level; the pointer still finds it refused.
            if (focus != null && button.GetComponent<Button>() is { } locked) focus.skipped.Add(locked);
            if (button.Transform.ChildCount > 0) button.Transform.GetChild(0).SceneObject.SetActive(false);
            button.Transform.Find("Lock")?.SceneObject.SetActive(true);
        }
    }

    /// <summary>Escape goes back to the main menu; with the screen's key steering built, that steering does it.</summary>
    protected internal override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape) && container?.GetComponentInParent<MenuFocus>() == null) World.Scenes.Load(SceneNames.MainMenu);
    }
}
