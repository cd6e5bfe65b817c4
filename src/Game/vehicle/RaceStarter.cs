using System.Numerics;
using Engine;

namespace Game.Vehicle;

/// <summary>
/// Starts a race fairly: once play is really under way (the HUD up, no sponsor card or video over it), a
/// countdown holds the hero's car and the rivals on the grid, then lets them all go at once; during the
/// race the HUD shows the hero's place, measured along the first rival's course.
/// </summary>
public class RaceStarter : Component
{
    public float countdownSeconds = 3f;
    public string goText = "GO!";

    public bool Counting { get; private set; }
    public bool Raced { get; private set; }
    /// <summary>The hero's place, 1 = leading; 0 before the start.</summary>
    public int HeroPlace { get; private set; }

    readonly List<RivalDriver> _rivals = new();
    float[] _progress = Array.Empty<float>();
    int[] _segment = Array.Empty<int>();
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
        _progress = new float[_rivals.Count + 1];
        _segment = new int[_rivals.Count + 1];
        if (_rivals.Count == 0) World.Log.Warning($"Race starter '{Name}' has no rivals to start");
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

    void ShowPlace()
    {
        var course = _rivals.Count > 0 ? _rivals[0].course : null;
        var car = HeroCar();
        var hud = LevelContext.Of(World).Hud;
        if (course == null || car == null || course.ChildCount < 2 || hud?.ScoreText == null) return;

        _progress[0] = Advance(0, course, car.Transform.Position);
        for (int i = 0; i < _rivals.Count; i++) _progress[i + 1] = Advance(i + 1, course, _rivals[i].Transform.Position);
        int place = 1;
        for (int i = 1; i < _progress.Length; i++) if (_progress[i] > _progress[0]) place++;
        HeroPlace = place;
        if (place == _shownPlace && _progress.Length == _shownOf) return;
        _shownPlace = place; _shownOf = _progress.Length;
        hud.ShowScore(string.Concat("Place ", NumberText.Of(place), " of ", NumberText.Of(_progress.Length)));
    }

    /// <summary>
    /// Distance along the course, in segments: the nearest point among this car's current segment and the
    /// next one, so a car never jumps across the loop to a segment it has not reached.
    /// </summary>
    float Advance(int car, Transform course, Vector3 position)
    {
        int last = course.ChildCount - 1;
        int seg = _segment[car];
        float best = float.MaxValue, bestProgress = _progress[car];
        for (int s = seg; s <= Math.Min(seg + 1, last - 1); s++)
        {
            var a = Flat(course.GetChild(s).Position);
            var b = Flat(course.GetChild(s + 1).Position);
            var ab = b - a;
            float t = Math.Clamp(Vector3.Dot(Flat(position) - a, ab) / MathF.Max(ab.LengthSquared(), 0.0001f), 0f, 1f);
            float d = Vector3.DistanceSquared(a + ab * t, Flat(position));
            if (d < best) { best = d; bestProgress = s + t; if (s > seg && t > 0f) _segment[car] = s; }
        }
        return MathF.Max(bestProgress, _progress[car]);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
