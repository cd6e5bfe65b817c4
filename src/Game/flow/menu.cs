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
        var ads = AdService.Of(World);
        ads.ShowInterstitial(0);
        // The banner draws above every canvas: it steps aside while the question is up.
        ads.HideBanner();
        exitpopup?.SetActive(true);
    }

    public void exityes() => World.Quit();

    public void exitno() => StartSequence(closeexit());

    IEnumerator closeexit()
    {
        yield return Wait.Seconds(1f);
        exitpopup?.SetActive(false);
        AdService.Of(World).RestoreBanner();
    }
}
