/*
 * Covers two ways into the animation library: loading the content folder, which makes clips and
 * state machines available from Assets by name, and parsing JSON text into a set handed back to
 * the caller. Both report problems as a list of text lines. The tests read that list first and
 * then inspect the objects that were built alongside it.
 */
using Engine;

namespace Tests.Animation;

public class AnimationLibraryTests
{
    [Fact]
    public void The_content_folder_registers_clips_and_state_machines()
    {
        Assert.Empty(AnimationLibrary.LoadFolder(Rig.ContentRoot()));
        var run = Assets.Get<AnimationClip>("rig_run");
        Assert.NotNull(run);
        Assert.Equal(WrapMode.Loop, run.WrapMode);
        Assert.Equal(0.5f, run.Length);
        Assert.Equal(3, run.Curves.Count);
        Assert.Equal(new ClipEvent(0.25f, "Footstep", "left"), Assert.Single(run.Events));
        var machine = Assets.Get<StateMachineDefinition>("TestRig")!;
        // Identity, not equality: the state has to hold the registered clip itself, so a clip name
        // in the file resolves to the shared object.
        Assert.Same(Assets.Get<AnimationClip>("rig_attack"), machine.Layers[1].States[1].Clip);
        Assert.Null(machine.Layers[0].Transitions[2].From); // "Any State"
    }

    [Fact]
    public void Problems_name_the_file_and_the_place_and_the_rest_still_loads()
    {
        var set = AnimationLibrary.Parse("""
        {
          "clips": {
            "ok": { "curves": [ { "path": "", "position": [[0, 0,0,0], [2, 1,0,0]] } ] },
            "bad": { "wrapMode": "Sometimes", "curves": [ { "path": "A", "rotation": [[0, 1, 2]] } ] }
          },
          "stateMachines": {
            "M": { "parameters": [ { "name": "x", "type": "Float" } ],
                   "layers": [ { "states": [ { "name": "s", "clip": "ok" } ],
                                 "transitions": [ { "from": "s", "to": "t", "conditions": [ { "parameter": "y", "mode": "Greater" } ] } ] } ] }
          }
        }
        """, "broken.json");
        var ok = set.Clips.Find(c => c.Name == "ok")!;
        Assert.Equal(2f, ok.Length); // fitted to the last key
        Assert.Contains(set.Problems, p => p.StartsWith("broken.json: clip 'bad'") && p.Contains("Sometimes"));
        Assert.Contains(set.Problems, p => p.Contains("clip 'bad', curve 0") && p.Contains("[time, x, y, z]"));
        var m = Assert.Single(set.StateMachines);
        Assert.Same(ok, m.Layers[0].States[0].Clip);
        // Check runs on the loaded definition and follows its references: the transition names
        // state 't' and parameter 'y', and the machine declares neither.
        var check = m.Check();
        Assert.Contains(check, p => p.Contains("unknown state 't'"));
        Assert.Contains(check, p => p.Contains("unknown parameter 'y'"));

        // Text that is not JSON still returns a set, holding one problem, instead of throwing.
        Assert.Single(AnimationLibrary.Parse("{ not json", "x.json").Problems);
    }
}
