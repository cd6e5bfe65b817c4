/*
 * Runs scripted event steps one kind at a time and checks the effect each leaves in the world. A
 * table pairs a step type with a set-up action, which fills in the step and creates its objects,
 * and a check that reads the result. The shared test adds a counting step behind the one under
 * test, so the counter tells whether the event went on. Two further tests cover steps that lack an
 * inventory, a hero or a target, where the event has to continue all the same. Set-up comes before
 * activation, because the event works with the fields as it finds them.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Scripting;

/// <summary>Each step kind's effect, one row per kind: the step is set up, the event runs, the effect is checked.</summary>
public class EventStepKindTests
{
    /// <summary>
    /// One row of the table. Set-up receives the rig and the step to fill in, while the check gets
    /// only the rig and must find its objects again by name or component.
    /// </summary>
    public sealed record Case(string Name, Action<EventRig, EventSetting> Setup, Action<EventRig> Check, ParametersType Type)
    {
        /// <summary>
        /// Test runners show this text for a row, so each case appears under its step type instead
        /// of a dump of its delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    static Case C(ParametersType type, Action<EventRig, EventSetting> setup, Action<EventRig> check) => new(type.ToString(), setup, check, type);

    /// <summary>
    /// The path is looked up from the root, with parents before a slash, as in "Hero/Hat". A
    /// missing object gives null, and the check then fails at its first use.
    /// </summary>
    static SceneObject Named(EventRig rig, string name) => rig.World.FindByPath(name)!;

    /// <summary>
    /// Rows hold no world of their own: both delegates are handed the rig of the running test, so
    /// objects made for one kind cannot leak into another. Kinds that hold a freeze expect it to be
    /// off again, since the event has ended by the time of the check.
    /// </summary>
    public static TheoryData<Case> Kinds => new()
    {
        C(ParametersType.SpawnPrefabAtObject, (r, s) =>
        {
            // The coin is created without a world, so finding it by path afterwards shows that the
            // step brought it in, and its position must be that of the spot.
            var t = new SceneObject("Coin"); s.objectVar = t; s.target = r.Thing("Spot", new Vector3(3, 0, 1)).Transform;
        }, r => Assert.Equal(new Vector3(3, 0, 1), Named(r, "Coin").Transform.Position)),
        C(ParametersType.FreezeAll, (r, s) => s.boolVar = true, r => Assert.False(r.Shared.freezeAll)), // held by the event, which has ended
        C(ParametersType.EnableObject, (r, s) => { var o = r.Thing("Door"); o.SetActive(false); s.target = o.Transform; },
            r => Assert.True(Named(r, "Door").ActiveSelf)),
        C(ParametersType.DisableObject, (r, s) => s.target = r.Thing("Door").Transform, r => Assert.False(Named(r, "Door").ActiveSelf)),
        C(ParametersType.DeleteObject, (r, s) => s.target = r.Thing("Rock").Transform, r => { r.Host.Frame(); Assert.Null(r.World.Find("Rock")); }),
        C(ParametersType.PlayLegacyAnimation, (r, s) =>
        {
            // Automatic play is turned off so that the clip can only be running because the step
            // started it. The integer 2 has to come back as the layer of the clip's state.
            var o = r.Thing("Dancer"); o.AddComponent<ClipPlayer>().playAutomatically = false;
            s.target = o.Transform; s.animClip = new AnimationClip("wave", 1f, WrapMode.Loop); s.intVar = 2;
        }, r =>
        {
            var p = Named(r, "Dancer").GetComponent<ClipPlayer>()!;
            Assert.True(p.IsPlaying("wave"));
            Assert.True(p.TryGetState("wave", out var st) && st.layer == 2);
        }),
        C(ParametersType.PlayStatixAnimation, (r, s) => s.target = r.Thing("Statue").Transform,
            r => Assert.True(r.Logged("Target not have Animator Component"))),
        C(ParametersType.PlayBGM, (r, s) => { s.target = r.Thing("Radio").Transform; s.audiClip = new AudioClip("tune", 8000, new float[800]); s.boolVar2 = true; },
            r => { var a = Named(r, "Radio").GetComponent<AudioSource>()!; Assert.True(a.loop); Assert.Equal("tune", a.clip!.Name); }),
        C(ParametersType.PlayOneShotAudio, (r, s) => s.audiClip = new AudioClip("ding", 8000, new float[160]),
            r => Assert.True(r.Logged("No Audio Source"))),
        C(ParametersType.ChangeScene, (r, s) => { s.stringVar = "Menu"; s.boolVar = true; s.stringVar2 = "PlayerSpawn2"; },
            r => Assert.Equal("PlayerSpawn2", r.Status.spawnPointName)),
        C(ParametersType.SetObjectLocation, (r, s) => { s.target = r.Thing("Box").Transform; s.vector3Var = new Vector3(1, 2, 3); },
            r => Assert.Equal(new Vector3(1, 2, 3), Named(r, "Box").Transform.LocalPosition)),
        C(ParametersType.SetObjectRotation, (r, s) => { s.target = r.Thing("Box").Transform; s.vector3Var = new Vector3(0, 90, 0); },
            r => Assert.Equal(90f, Named(r, "Box").Transform.EulerAngles.Y, 2)),
        C(ParametersType.SetObjectAtObjectPosition, (r, s) =>
        {
            s.target = r.Thing("Box").Transform; s.target2 = r.Thing("Mark", new Vector3(5, 0, 5)).Transform;
        }, r => Assert.Equal(new Vector3(5, 0, 5), Named(r, "Box").Transform.Position)),
        C(ParametersType.LookAtTarget, (r, s) =>
        {
            // The head is at the origin and the mark at x = 4, so looking at it must turn the
            // forward direction onto the x axis.
            s.target = r.Thing("Head").Transform; s.target2 = r.Thing("Mark", new Vector3(4, 0, 0)).Transform;
        }, r => Assert.True(Vector3.Distance(Vector3.UnitX, Named(r, "Head").Transform.Forward) < 0.01f)),
        C(ParametersType.StopMovingAndLooking, (r, s) =>
        {
            // Both flags start on, but only the first switch of the step is set, so moving has to
            // stop while looking carries on.
            var o = r.Thing("Walker"); var m = o.AddComponent<MovingLookingEvent>(); m.onMoving = m.onLooking = true;
            s.target = o.Transform; s.boolVar = true;
        }, r => { var m = Named(r, "Walker").GetComponent<MovingLookingEvent>()!; Assert.False(m.onMoving); Assert.True(m.onLooking); }),
        C(ParametersType.SetParent, (r, s) => { s.target = r.Thing("Hat").Transform; s.boolVar = true; },
            r => Assert.Same(r.Hero.Transform, Named(r, "Hero/Hat").Transform.Parent)),
        C(ParametersType.Unparent, (r, s) =>
        {
            // The hat starts as the hero's child. The check finds it by its bare name, which works
            // only once it sits at the root.
            var hat = r.Thing("Hat"); hat.Transform.SetParent(r.Hero.Transform); s.target = hat.Transform;
        }, r => Assert.Null(Named(r, "Hat").Transform.Parent)),
        C(ParametersType.AmbientEditor, (r, s) => { r.Thing("Sky").AddComponent<SceneLook>(); s.colorVar = Color.Red; s.floatVar = 0.02f; },
            r => { var l = r.World.FindObjectOfType<SceneLook>()!; Assert.Equal(Color.Red, l.fogColor); Assert.Equal(l.fogStart + 50f, l.fogEnd, 2); }),
        C(ParametersType.LightEditor, (r, s) => { s.lightVar = r.Thing("Lamp").AddComponent<Light>(); s.colorVar = Color.Blue; s.lightIntesity = 0.3f; },
            r => { var l = r.World.FindObjectOfType<Light>()!; Assert.Equal(Color.Blue, l.color); Assert.Equal(0.3f, l.intensity); }),
        C(ParametersType.MoveImage, (r, s) =>
        {
            // The banner is switched off after its components are added, so the step also has to
            // activate it for the check to pass.
            var o = r.Thing("Banner"); o.AddComponent<UiRect>(); s.imageVar = o.AddComponent<Image>(); o.SetActive(false);
            s.vector3Var = new Vector3(0, 50, 0); s.floatVar4 = 100; s.boolVar2 = true; s.vector2Var = new Vector2(300, 60); s.floatVar5 = 1000;
        }, r =>
        {
            // The check reads final values, so a second of frames runs first to let the position
            // and size reach them.
            r.Host.RunFor(1f);
            var rect = Named(r, "Banner").GetComponent<UiRect>()!;
            Assert.True(rect.SceneObject.ActiveSelf);
            Assert.Equal(new Vector2(0, 50), rect.anchoredPosition);
            Assert.Equal(new Vector2(300, 60), rect.sizeDelta);
        }),
        C(ParametersType.ScreenShake, (r, s) =>
        {
            // The camera carries the main camera tag, which is how the step can find it without a
            // target. The probe on it records the duration, so 0.5 shows up as "Shake 0.5".
            var cam = r.Thing("Cam"); cam.Tag = Tags.MainCamera; cam.AddComponent<Camera>(); cam.AddComponent<EventProbe>(); s.floatVar2 = 0.5f;
        }, r => Assert.Contains("Shake 0.5", Named(r, "Cam").GetComponent<EventProbe>()!.Received)),
        C(ParametersType.SetCameraTarget, (r, s) =>
        {
            // No real camera script is needed: the probe answers the same message and notes the
            // name of the target it was handed.
            var cam = r.Thing("Cam"); cam.Tag = Tags.MainCamera; cam.AddComponent<Camera>(); cam.AddComponent<EventProbe>();
            s.target = r.Thing("Mill").Transform; s.boolVar2 = true;
        }, r =>
        {
            Assert.Contains("SetNewTarget Mill", Named(r, "Cam").GetComponent<EventProbe>()!.Received);
            Assert.False(r.Shared.freezeCam); // held by the event, which has ended
        }),
        C(ParametersType.LockCamera, (r, s) => s.boolVar = true, r => Assert.False(r.Shared.freezeCam)),
        C(ParametersType.AddCash, (r, s) => { r.Hero.AddComponent<RecordingInventory>(); s.intVar = 150; },
            r => Assert.Equal(150, r.Hero.GetComponent<RecordingInventory>()!.cash)),
        C(ParametersType.AddSkillPoint, (r, s) => s.intVar = 2, r => Assert.Equal(2, r.Status.skillPoint)),
        C(ParametersType.AddStatusPoint, (r, s) => s.intVar = 3, r => Assert.Equal(3, r.Status.statusPoint)),
        C(ParametersType.AddItem, (r, s) => { r.Hero.AddComponent<RecordingInventory>(); s.intVar = 4; s.intVar2 = 2; },
            r => Assert.Equal(new[] { (4, 2) }, r.Hero.GetComponent<RecordingInventory>()!.Items)),
        C(ParametersType.AddEquipment, (r, s) => { r.Hero.AddComponent<RecordingInventory>(); s.intVar = 7; },
            r => Assert.Equal(new[] { 7 }, r.Hero.GetComponent<RecordingInventory>()!.Equipment)),
        C(ParametersType.SetTimeScale, (r, s) => s.floatVar3 = 0.5f, r => Assert.Equal(0.5f, r.World.Time.TimeScale)),
        C(ParametersType.AddQuest, (r, s) => s.intVar = 5, r => Assert.True(r.Hero.GetComponent<QuestStatC>()!.HasQuest(5))),
        C(ParametersType.SendMessage, (r, s) => s.msgString = "Hello", r => Assert.Equal(new[] { "Hello" }, r.Probe.Received)),
        C(ParametersType.BreakEvent, (r, s) => { }, r => Assert.Equal(0, r.Shared.globalInt[0])),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_step_kind_has_its_effect_and_the_event_goes_on(Case kind)
    {
        using var rig = new EventRig();
        // The step is added before set-up runs because set-up fills in its fields, and before the
        // counter because steps run in the order of adding.
        var step = rig.Step(kind.Type);
        kind.Setup(rig, step);
        rig.Count();
        // A frame passes before activation so that the objects made in set-up have been through a
        // normal frame.
        rig.Host.Frame();

        rig.Activator.ActivateEvent();

        kind.Check(rig);
        // A break step stops the event before the counter, and its own check expects 0 there; for
        // the other kinds 1 shows that the event got past the step.
        if (kind.Type != ParametersType.BreakEvent) Assert.Equal(1, rig.Shared.globalInt[0]);
        Assert.False(rig.Activator.eventRunning);
    }

    [Fact]
    public void Reward_steps_without_an_inventory_log_and_skip_and_without_a_hero_do_nothing()
    {
        using var rig = new EventRig();
        // The rig's hero has a status but no inventory, so both reward steps have somebody to give
        // to and nothing to put it in.
        rig.Step(ParametersType.AddCash, s => s.intVar = 10);
        rig.Step(ParametersType.AddItem, s => s.intVar = 1);
        rig.Count();
        rig.Activator.ActivateEvent();
        Assert.True(rig.Logged("carries no inventory"));
        Assert.Equal(1, rig.Shared.globalInt[0]);

        // The hero can be reached through the shared reference and through its tag, so both ways
        // are closed before the second run. Immediate removal avoids a frame in which it could
        // still be found.
        rig.Shared.mainPlayer = null;
        rig.World.RemoveImmediately(rig.Hero);
        rig.Activator.ActivateEvent();
        // The count rises from 1 to 2, which also shows that an event that has ended can be
        // activated again.
        Assert.Equal(2, rig.Shared.globalInt[0]);
    }

    [Fact]
    public void Target_less_steps_log_and_go_on()
    {
        using var rig = new EventRig();
        // These steps get a type and nothing else, so their targets, prefabs, lights and images
        // stay unset. A step that threw on a missing reference would keep the counter below from
        // rising.
        foreach (var t in new[] { ParametersType.EnableObject, ParametersType.SpawnPrefabAtObject, ParametersType.MoveObjectTowards, ParametersType.LookAtTarget, ParametersType.LightEditor, ParametersType.FadeImage, ParametersType.MoveImage })
            rig.Step(t);
        rig.Count();
        rig.Activator.ActivateEvent();
        Assert.Equal(1, rig.Shared.globalInt[0]);
        // Seven kinds are held against five texts, so this is not one line per kind. The text is
        // passed as the failure message too, to name the one that was not logged.
        foreach (var line in new[] { "You didn't assign Target yet", "You didn't assign Prefab yet", "No Light Source", "You didn't assign Image", "You didn't assign Image source yet" })
            Assert.True(rig.Logged(line), line);
    }
}
