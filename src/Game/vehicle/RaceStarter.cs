using System.Numerics;
using Engine;

namespace Game.Vehicle;

/// <summary>
/// Starts a race fairly: once play is really under way (the HUD up, no sponsor card or video over it), a
/// countdown holds the hero's car and the rivals on the grid, then lets them all go at once; during the
/// race the HUD shows the hero's place, counted by the gates each racer has passed.
/// </summary>
public class RaceStarter : Component
{
    public float countdownSeconds = 3f;
    public string goText = "GO!";

    public bool Counting { get; private set; }
    public bool Raced { get; private set; }
    /// <summary>The hero's place, 1 = leading; 0 before the start.</summary>
    public int HeroPlace { get; private set; }

    /// <summary>The hero's chain of gates (the checkpoints with <c>isGate</c>), by which places are counted.</summary>
    public Transform? gates;

    readonly List<RivalDriver> _rivals = new();
    readonly List<Vector3> _gatePositions = new();
    float[][] _rivalGateAt = Array.Empty<float[]>();
    float _left;
    int _shownSecond = -1, _shownPlace = -1, _shownOf = -1;
    CarController? _heroCar;
    Text? _countdown;
    CarInputSource _heroSource = CarInputSource.Player;
    bool _holding;

    protected internal override void OnStart()
    {
        (Transform.Parent ?? Transform).SceneObject.GetComponentsInChildren(_rivals, includeInactive: true);
        foreach (var r in _rivals) r.starter = this;
        if (_rivals.Count == 0) World.Log.Warning($"Race starter '{Name}' has no rivals to start");
        CountGates();
        if (LevelContext.Of(World).Hud?.HUD is { } canvas)
        {
            _countdown = UiKit.Label(canvas.Transform, "RaceCountdown", "", UiKit.Center, new(0, -90), new(420, 180), 120, UiKit.Sun, bold: true);
            _countdown.raycastTarget = false;
            _countdown.SceneObject.SetActive(false);
        }
    }

    void ShowCountdown(string text)
    {
        if (_countdown == null) return;
        _countdown.text = text;
        _countdown.SceneObject.SetActive(text.Length > 0);
    }

    bool PlayUnderway()
    {
        var context = LevelContext.Of(World);
        var hud = context.Hud;
        if (hud?.HUD == null || !hud.HUD.Enabled) return false;
        if (context.Mission is { OutcomeDecided: true }) return false;
        var ads = AdService.Of(World);
        return !ads.IsShowingInterstitial && !ads.IsShowingVideo;
    }

    protected internal override void OnFrame()
    {
        if (Raced) { ShowPlace(); return; }
        // Nobody leaves the grid before the start, not even under a card; and the race's clock waits for GO.
        HoldHeroCar();
        var mission = LevelContext.Of(World).Mission;
        if (mission != null) mission.UseTimer = false;
        if (!PlayUnderway())
        {
            // A countdown under a card or the pause panel starts again once play is back: the clock waits too.
            if (Counting) ShowCountdown("");
            Counting = false;
            return;
        }
        if (!Counting) { Counting = true; _left = countdownSeconds; _shownSecond = -1; }
        _left -= Time.Delta;
        int second = (int)MathF.Ceiling(_left);
        if (_left > 0f)
        {
            if (second != _shownSecond) { _shownSecond = second; ShowCountdown(NumberText.Of(second)); }
            return;
        }
        Counting = false;
        Raced = true;
        if (mission is { isTimeTrial: true, OutcomeDecided: false }) mission.UseTimer = true;
        ShowCountdown(goText);
        CallLater(nameof(HideCountdown), 1f);
        ReleaseHeroCar();
        foreach (var r in _rivals) r.Go();
    }

    public void HideCountdown() => ShowCountdown("");

    /// <summary>The number or word the countdown shows, empty when hidden.</summary>
    public string CountdownText => _countdown is { } t && t.SceneObject.ActiveSelf ? t.text : "";

    CarController? HeroCar()
    {
        if (_heroCar != null && SceneObject.Alive(_heroCar.SceneObject)) return _heroCar;
        _heroCar = World.FindWithTag(Tags.PlayerVehicle)?.GetComponent<CarController>();
        return _heroCar;
    }

    void HoldHeroCar()
    {
        var car = HeroCar();
        if (car == null) return;
        if (!_holding) { _holding = true; _heroSource = car.inputSource; }
        car.inputSource = CarInputSource.Script;
        car.SetDriverInput(0f, 0f, true);
    }

    void ReleaseHeroCar()
    {
        var car = HeroCar();
        if (car == null || !_holding) return;
        _holding = false;
        car.SetDriverInput(0f, 0f, false);
        car.inputSource = _heroSource;
    }

    // ---------------- the hero's place ----------------

    /// <summary>The gates the hero's car passed in the chain, by their first positions.</summary>
    void CountGates()
    {
        _gatePositions.Clear();
        if (gates == null) { World.Log.Warning($"Race starter '{Name}' has no gates to count places by"); return; }
        for (int i = 0; i < gates.ChildCount; i++)
            if (gates.GetChild(i).SceneObject.GetComponent<CheckPointSystem>() is { isGate: true } gate)
                _gatePositions.Add(Flat(gate.Transform.Position));
        _rivalGateAt = new float[_rivals.Count][];
        for (int r = 0; r < _rivals.Count; r++) _rivalGateAt[r] = GatesAlong(_rivals[r].course);
    }

    /// <summary>
    /// Where each gate lies along a rival's course, in waypoint segments (2.5 = halfway from the third
    /// waypoint to the fourth): the nearest point of the course to the gate, each gate after the one before.
    /// </summary>
    float[] GatesAlong(Transform? course)
    {
        var at = new float[_gatePositions.Count];
        int last = (course?.ChildCount ?? 0) - 1;
        int from = 0;
        for (int g = 0; g < at.Length; g++)
        {
            at[g] = float.MaxValue;
            float best = float.MaxValue;
            for (int s = from; s < last; s++)
            {
                float t = Along(Flat(course!.GetChild(s).Position), Flat(course.GetChild(s + 1).Position), _gatePositions[g], out float d);
                if (d < best) { best = d; at[g] = s + t; from = s; }
            }
        }
        return at;
    }

    /// <summary>How far along a to b the point's nearest spot lies (0 to 1), and its squared distance.</summary>
    static float Along(Vector3 a, Vector3 b, Vector3 point, out float distanceSquared)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(point - a, ab) / MathF.Max(ab.LengthSquared(), 0.0001f), 0f, 1f);
        distanceSquared = Vector3.DistanceSquared(a + ab * t, point);
        return t;
    }

    /// <summary>A rival's progress along its own course, in waypoint segments, from the waypoint it drives to.</summary>
    static float CourseProgress(RivalDriver rival)
    {
        int next = rival.CurrentWaypoint;
        if (rival.Finished || rival.course == null) return float.MaxValue;
        if (next == 0) return -1f; // not yet on its course
        var a = Flat(rival.course.GetChild(next - 1).Position);
        var b = Flat(rival.course.GetChild(Math.Min(next, rival.WaypointCount - 1)).Position);
        return next - 1 + Along(a, b, Flat(rival.Transform.Position), out _);
    }

    /// <summary>
    /// Places by the gates each racer has passed, then by the distance to its next gate: the hero's gates in
    /// the chain, a rival's by where the gates lie along its course. A hero who missed a gate is behind every
    /// rival past it, wherever the hero's car is.
    /// </summary>
    void ShowPlace()
    {
        var car = HeroCar();
        var hud = LevelContext.Of(World).Hud;
        if (gates == null || car == null || _gatePositions.Count == 0) return;
        int total = _gatePositions.Count, left = 0;
        for (int i = 0; i < gates.ChildCount; i++)
            if (gates.GetChild(i).SceneObject.GetComponent<CheckPointSystem>() is { isGate: true }) left++;
        int heroPassed = total - left;
        float heroDistance = heroPassed < total ? Vector3.Distance(Flat(car.Transform.Position), _gatePositions[heroPassed]) : 0f;

        int place = 1;
        for (int r = 0; r < _rivals.Count; r++)
        {
            var rival = _rivals[r];
            float progress = CourseProgress(rival);
            var gateAt = _rivalGateAt[r];
            int passed = 0;
            while (passed < total && gateAt[passed] <= progress) passed++;
            float distance = passed < total ? Vector3.Distance(Flat(rival.Transform.Position), _gatePositions[passed]) : 0f;
            if (passed > heroPassed || (passed == heroPassed && distance < heroDistance)) place++;
            rival.LeadsTheHero = passed == heroPassed + 1;
        }
        HeroPlace = place;
        int of = _rivals.Count + 1;
        if (place == _shownPlace && of == _shownOf || hud?.ScoreText == null) return;
        _shownPlace = place; _shownOf = of;
        hud.ShowScore(string.Concat("Place ", NumberText.Of(place), " of ", NumberText.Of(of)));
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
