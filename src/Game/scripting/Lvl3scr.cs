using System.Collections;
using Engine;

namespace Game.Scripting;

/// <summary>16 seconds after it starts, shows the quiz and starts the cutscene camera.</summary>
public class Lvl3scr : Component
{
    public const float QuizDelay = 16f;
    /// <summary>How long the quiz camera closes in before play goes back to the hero's camera.</summary>
    public float cameraSeconds = 5f;

    public SceneObject? quizgame;
    public SceneObject? teacher;
    public SceneObject? cam;

    protected internal override void OnStart() => StartSequence(startg());

    IEnumerator startg()
    {
        // The quiz's time counts from OK: the briefing and its cards come first.
        yield return Wait.Until(() => LevelContext.Of(World).Manager is { InPlay: true });
        yield return Wait.Seconds(QuizDelay);
        if (quizgame == null) { World.Log.Error($"Quiz script '{Name}': no quiz object"); yield break; }
        quizgame.SetActive(true);
        var cutscene = cam?.GetComponent<LevelStartCutscene>();
        if (cutscene == null) { World.Log.Error($"Quiz script '{Name}': no cutscene camera"); yield break; }
        // The camera object waits switched off in the scene, so that its camera does not show before.
        cam!.SetActive(true);
        cutscene.Enabled = true;
        yield return Wait.Seconds(cameraSeconds);
        cam.SetActive(false);
    }

    /// <summary>The quiz goes with the level's result, so it never shows through the result panels.</summary>
    protected internal override void OnFrame()
    {
        if (quizgame != null && quizgame.ActiveSelf && LevelContext.Of(World).Mission is { OutcomeDecided: true })
            quizgame.SetActive(false);
    }
}
