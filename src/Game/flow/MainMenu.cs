#pragma warning disable CS8981 // lower-case class names are the scene data's names
using System.Collections;
using Engine;

namespace Game.Flow;

/// <summary>The main menu: play, rate, share and exit with a confirmation panel.</summary>
public class menu : Component
{
    public SceneObject? exitpopup;

    protected internal override void OnStart()
    {
        Time.TimeScale = 1f;
        AdService.Of(World).ShowBanner(0);
    }

    public void play()
    {
        AdService.Of(World).ShowInterstitial(3);
        World.Scenes.Load(SceneNames.LevelSelect);
    }

    public void rateus() => PlatformServices.Of(World).OpenStorePage();

    public void exit()
    {
        AdService.Of(World).ShowInterstitial(0);
        exitpopup?.SetActive(true);
    }

    public void exityes() => World.Quit();

    public void exitno() => StartSequence(closeexit());

    IEnumerator closeexit()
    {
        yield return Wait.Seconds(1f);
        exitpopup?.SetActive(false);
    }
}

/// <summary>The share button: the desktop stand-in of the phone's share sheet.</summary>
public class share : Component
{
    public void shareus() => PlatformServices.Of(World).ShareStorePage();
}

/// <summary>The loading screen: loads the level scene in the background and fills a bar with the progress.</summary>
public class LoadingBarScript : Component
{
    public const string LevelScene = SceneNames.Campaign;

    public Text? m_Text;
    public Image? loadingbar;

    SceneLoadOperation? _load;

    protected internal override void OnStart()
    {
        StartSequence(LoadScene());
        AdService.Of(World).ShowInterstitial(1);
    }

    public void LoadButton() => StartSequence(LoadScene());

    IEnumerator LoadScene()
    {
        yield return null;
        _load = World.Scenes.LoadAsync(LevelScene);
        _load.AllowSceneActivation = true;
        World.Log.Info("Pro :" + _load.Progress);
        while (!_load.IsDone)
        {
            if (loadingbar != null) loadingbar.fillAmount = _load.Progress;
            yield return null;
        }
    }
}

/// <summary>
/// The level chooser of the level scene: every level lives under its own root, and only the selected
/// level's root is activated, before anything of the level starts.
/// </summary>
public class lvl : Component
{
    public SceneObject[] lvls = Array.Empty<SceneObject>();
    public bool UseMyKey;
    public int key;

    protected internal override void OnCreate()
    {
        foreach (var l in lvls) l?.SetActive(false);
        int index = (UseMyKey ? key : levelmanager.GetLevel()) - 1;
        if (index < 0 || index >= lvls.Length || lvls[index] == null)
        {
            World.Log.Error($"No level root for level {index + 1}; the first level is shown");
            index = 0;
            if (lvls.Length == 0 || lvls[0] == null) return;
        }
        if (!UseMyKey) World.Log.Info(lvls[index].Name);
        lvls[index].SetActive(true);
    }
}
