using System.Collections;
using Engine;

namespace Game.Scripting;

/// <summary>16 seconds after it starts, shows the quiz and starts the cutscene camera.</summary>
public class Lvl3scr : Component
{
    public const float QuizDelay = 16f;

    public SceneObject? quizgame;
    public SceneObject? teacher;
    public SceneObject? cam;

    protected internal override void OnStart() => StartSequence(startg());

    IEnumerator startg()
    {
        yield return Wait.Seconds(QuizDelay);
        if (quizgame == null) { World.Log.Error($"Quiz script '{Name}': no quiz object"); yield break; }
        quizgame.SetActive(true);
        var cutscene = cam?.GetComponent<LevelStartCutscene>();
        if (cutscene == null) { World.Log.Error($"Quiz script '{Name}': no cutscene camera"); yield break; }
        // The camera object waits switched off in the scene, so that its camera does not show before.
        cam!.SetActive(true);
        cutscene.Enabled = true;
    }
}
