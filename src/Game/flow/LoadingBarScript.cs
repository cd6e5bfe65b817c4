/*
 * Loads the campaign scene asynchronously from a coroutine and copies the operation's progress
 * into the bar's fill at each resume until it reports done.
 */
using System.Collections;
using Engine;

namespace Game.Flow;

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

    /// <summary>
    /// Starts the same sequence as OnStart, and each run replaces _load with its own operation.
    /// </summary>
    public void LoadButton() => StartSequence(LoadScene());

    IEnumerator LoadScene()
    {
        yield return null;
        _load = World.Scenes.LoadAsync(LevelScene);
        _load.AllowSceneActivation = true;
        World.Log.Debug("Pro :" + _load.Progress);
        while (!_load.IsDone)
        {
            // A missing bar only skips the drawing; the loop still waits for the load.
            if (loadingbar != null) loadingbar.fillAmount = _load.Progress;
            yield return null;
        }
    }
}
