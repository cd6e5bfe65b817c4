using System.Numerics;
using Engine;

namespace Game.Platform;

/// <summary>
/// The navigation HUD: a compass strip at the top (the camera's heading, N/NE/E... marks and the current
/// target: "CP" on foot, "Gate 2 of 6" on a driven course; a target behind shows as an arrow at the
/// strip's edge on its side) and a radar map in the corner with the hero as an arrow pointing where it
/// faces, the target as a square, the enemies and landmarks as dots. The mission controller hands it the
/// hero and the camera.
/// </summary>
public class NavigationHud : Component
{
    public Transform? player;
    public Camera? playerCamera;
    public bool showCompass = true;
    public bool showRadar = true;
    /// <summary>World units from the hero to the radar's rim.</summary>
    public float radarRange = 60f;
    /// <summary>When set, the navigation shows only while this canvas is enabled (it belongs to the HUD).</summary>
    public Canvas? visibleWith;
    public int sortOrder = 20;

    const float StripHalf = 300f, RadarRadius = 95f;
    const int MaxEnemyDots = 16;
    const int MaxLandmarkDots = 8;

    Canvas? _canvas;
    readonly List<(UiRect Rect, float Bearing)> _marks = new();
    UiRect? _cpMark, _cpDot, _behindLeft, _behindRight;
    Text? _cpText, _heroArrow, _behindLeftText, _behindRightText;
    Transform? _gateCourse;
    int _gateTotal;
    readonly List<UiRect> _enemyDots = new();
    readonly List<SceneObject> _found = new();
    readonly List<RadarMarker> _markers = new();
    readonly List<UiRect> _landmarkDots = new();
    readonly List<Image> _landmarkImages = new();

    /// <summary>Heading in degrees: 0 along +Z (north), 90 along +X (east).</summary>
    public float Heading { get; private set; }
    /// <summary>Where the checkpoint shows on the strip (reference pixels from its centre), null when off it.</summary>
    public float? CheckpointOnStrip { get; private set; }
    public int EnemiesOnRadar { get; private set; }
    public int LandmarksOnRadar { get; private set; }
    /// <summary>-1 when the target is behind on the left, 1 behind on the right, 0 when it is on the strip or there is none.</summary>
    public int TargetBehindSide { get; private set; }
    /// <summary>What the target's badge reads: "CP", or the gate's place on its course.</summary>
    public string TargetLabel => _cpText?.text ?? "";
    /// <summary>The compass strip, for laying out what must stay clear of it.</summary>
    public UiRect? CompassStrip { get; private set; }
    /// <summary>The hero's facing on the radar, in degrees clockwise from up.</summary>
    public float HeroArrowAngle { get; private set; }
    /// <summary>The arrow glyph the radar shows for the hero.</summary>
    public string HeroArrow => _heroArrow?.text ?? "";

    /// <summary>Arrows for eight facings, clockwise from up.</summary>
    static readonly string[] FacingArrows = { "\u2191", "\u2197", "\u2192", "\u2198", "\u2193", "\u2199", "\u2190", "\u2196" };
    /// <summary>The gate badges of a course, ahead and behind on either side, made once per course so the frame path builds no text.</summary>
    readonly List<string> _gateLabels = new(), _leftLabels = new(), _rightLabels = new();
    public const string CheckpointLabel = "CP";
    const string LeftArrow = "\u25C0 ", RightArrow = " \u25B6";
    const string CheckpointLeft = LeftArrow + CheckpointLabel, CheckpointRight = CheckpointLabel + RightArrow;
    /// <summary>The badge of a foe that is the objective.</summary>
    public const string FoeLabel = "Foe";
    const string FoeLeft = LeftArrow + FoeLabel, FoeRight = FoeLabel + RightArrow;
    /// <summary>What the arrow of a target behind reads ("◀ CP", "Gate 3 of 6 ▶"); empty when the target is ahead.</summary>
    public string BehindLabel => TargetBehindSide < 0 ? _behindLeftText?.text ?? "" : TargetBehindSide > 0 ? _behindRightText?.text ?? "" : "";

    protected internal override void OnCreate() => Build();

    void Build()
    {
        if (_canvas != null) return;
        var root = UiBuilder.Canvas(Transform, "NavigationCanvas", sortOrder).SceneObject;
        _canvas = root.GetComponent<Canvas>();

        var strip = UiKit.Panel(root.Transform, "Compass", UiKit.TopCenter, new(0, 30), new(StripHalf * 2 + 40, 44), UiKit.Dusk, 22);
        CompassStrip = strip.GetComponent<UiRect>();
        string[] names = { "N", "NE", "E", "SE", "S", "SW", "W", "NW" };
        for (int i = 0; i < names.Length; i++)
        {
            bool main = i % 2 == 0;
            var t = UiKit.Label(strip.Transform, names[i], names[i], UiKit.Center, Vector2.Zero, new(60, 40),
                main ? 26 : 18, main ? (i == 0 ? UiKit.Berry : UiKit.Cream) : new Color(0.8f, 0.8f, 0.85f), bold: main);
            _marks.Add((t.SceneObject.GetComponent<UiRect>()!, i * 45f));
        }
        UiKit.Panel(strip.Transform, "Needle", UiKit.BottomCenter, new(0, -2), new(4, 12), UiKit.Sun, 2);
        var cp = UiKit.Panel(strip.Transform, "CP", UiKit.Center, Vector2.Zero, new(48, 30), UiKit.Sun, 10);
        _cpText = UiKit.Label(cp.Transform, "Text", CheckpointLabel, UiKit.Center, Vector2.Zero, new(130, 30), 18, UiKit.Ink, bold: true);
        _cpMark = cp.GetComponent<UiRect>();
        // A target behind: an arrow at the strip's end on the side to turn to.
        (_behindLeft, _behindLeftText) = BehindArrow(strip.Transform, "BehindLeft", -1);
        (_behindRight, _behindRightText) = BehindArrow(strip.Transform, "BehindRight", 1);

        var radar = UiKit.Panel(root.Transform, "Radar", UiKit.TopRight, new(-120, 150), new(RadarRadius * 2 + 10, RadarRadius * 2 + 10), new Color(0.1f, 0.2f, 0.16f, 0.8f), RadarRadius + 5);
        UiKit.Panel(radar.Transform, "Ring", UiKit.Center, Vector2.Zero, new(RadarRadius, RadarRadius), new Color(1, 1, 1, 0.08f), RadarRadius / 2);
        UiKit.Label(radar.Transform, "Up", "^", UiKit.TopCenter, new(0, 14), new(30, 20), 18, UiKit.Cream);
        for (int i = 0; i < MaxLandmarkDots; i++)
        {
            var d = UiKit.Panel(radar.Transform, "Landmark" + i, UiKit.Center, Vector2.Zero, new(14, 14), UiKit.Cream, 7);
            d.SetActive(false);
            _landmarkDots.Add(d.GetComponent<UiRect>()!);
            _landmarkImages.Add(d.GetComponent<Image>()!);
        }
        for (int i = 0; i < MaxEnemyDots; i++)
        {
            var d = UiKit.Panel(radar.Transform, "Enemy" + i, UiKit.Center, Vector2.Zero, new(12, 12), UiKit.Berry, 6);
            d.SetActive(false);
            _enemyDots.Add(d.GetComponent<UiRect>()!);
        }
        // The target is a square with a dark rim, the hero a white arrow: never mistaken for each other.
        var target = UiKit.Panel(radar.Transform, "CPDot", UiKit.Center, Vector2.Zero, new(16, 16), UiKit.Sun, 2);
        var targetImage = target.GetComponent<Image>()!;
        targetImage.borderWidth = 2; targetImage.borderColor = UiKit.Ink;
        _cpDot = target.GetComponent<UiRect>();
        UiKit.Panel(radar.Transform, "HeroDisc", UiKit.Center, Vector2.Zero, new(26, 26), new Color(0, 0, 0, 0.45f), 13);
        _heroArrow = UiKit.Label(radar.Transform, "Hero", FacingArrows[0], UiKit.Center, Vector2.Zero, new(30, 30), 24, Color.White, TextAlign.MiddleCenter, true);
        strip.SetActive(showCompass);
        radar.SetActive(showRadar);
    }

    protected internal override void OnLateFrame()
    {
        if (_canvas == null) return;
        bool visible = visibleWith == null || (visibleWith.IsAlive && visibleWith.IsActiveAndEnabled);
        if (_canvas.Enabled != visible) _canvas.Enabled = visible;
        if (!visible || player == null || !player.SceneObject.IsAlive) return;

        var view = Alive(playerCamera) && playerCamera!.IsActiveAndEnabled ? playerCamera.Transform : player!;
        var f = view.Forward;
        if (f.X * f.X + f.Z * f.Z < 1e-6f) f = view.Up;
        Heading = MathX.Repeat(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, 360f);

        foreach (var (rect, bearing) in _marks)
        {
            float d = MathX.DeltaAngle(Heading, bearing);
            bool on = MathF.Abs(d) < 90f;
            if (rect.SceneObject.ActiveSelf != on) rect.SceneObject.SetActive(on);
            rect.anchoredPosition = new(d / 90f * StripHalf, 0);
        }

        var hero = player!.Position;
        var foe = ObjectiveFoe(hero);
        var cp = foe ?? World.FindWithTag(Tags.CP);
        CheckpointOnStrip = null;
        TargetBehindSide = 0;
        if (cp != null)
        {
            var to = cp.Transform.Position - hero;
            float d = MathX.DeltaAngle(Heading, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg);
            if (MathF.Abs(d) < 90f) CheckpointOnStrip = d / 90f * StripHalf;
            else TargetBehindSide = d < 0 ? -1 : 1;
            Place(_cpDot!, to);
            if (foe != null) ShowLabels(FoeLabel, FoeLeft, FoeRight);
            else ShowTargetLabel(cp);
        }
        Show(_cpMark!, CheckpointOnStrip.HasValue);
        if (CheckpointOnStrip.HasValue) _cpMark!.anchoredPosition = new(CheckpointOnStrip.Value, 0);
        Show(_behindLeft!, TargetBehindSide < 0);
        Show(_behindRight!, TargetBehindSide > 0);
        Show(_cpDot!, cp != null);
        PointHeroArrow();

        _found.Clear();
        World.FindAllWithTag(Tags.Enemy, _found);
        int n = 0;
        foreach (var e in _found)
        {
            if (n >= MaxEnemyDots) break;
            var to = e.Transform.Position - hero;
            if (to.X * to.X + to.Z * to.Z > radarRange * radarRange * 1.5f) continue;
            Place(_enemyDots[n], to);
            Show(_enemyDots[n], true);
            n++;
        }
        EnemiesOnRadar = n;
        for (int i = n; i < _enemyDots.Count; i++) Show(_enemyDots[i], false);

        _markers.Clear();
        World.FindObjectsOfType(_markers);
        int m = 0;
        foreach (var marker in _markers)
        {
            if (m >= MaxLandmarkDots) break;
            if (player.IsChildOf(marker.Transform)) continue; // a ridden mount is where the hero's dot is
            var dot = _landmarkDots[m];
            Place(dot, marker.Transform.Position - hero);
            dot.sizeDelta = new(marker.size, marker.size);
            _landmarkImages[m].color = marker.color;
            _landmarkImages[m].cornerRadius = marker.size / 2f;
            Show(dot, true);
            m++;
        }
        LandmarksOnRadar = m;
        for (int i = m; i < _landmarkDots.Count; i++) Show(_landmarkDots[i], false);
        _markers.Clear();
    }

    /// <summary>Puts a radar dot for a world offset from the hero, with the view's forward pointing up.</summary>
    void Place(UiRect dot, Vector3 offset)
    {
        float rad = Heading * MathX.Deg2Rad;
        var right = new Vector2(MathF.Cos(rad), -MathF.Sin(rad));
        var fwd = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        var flat = new Vector2(offset.X, offset.Z);
        var p = new Vector2(Vector2.Dot(flat, right), -Vector2.Dot(flat, fwd)) * (RadarRadius / radarRange);
        if (p.Length() > RadarRadius) p = Vector2.Normalize(p) * RadarRadius;
        dot.anchoredPosition = p;
    }

    /// <summary>
    /// While the objective is to defeat the enemies, the nearest one standing is the target (the boss of a
    /// ring, not the ring's floor marker); null in any other objective or when none stands.
    /// </summary>
    SceneObject? ObjectiveFoe(Vector3 hero)
    {
        if (LevelContext.Of(World).Mission is not { ObjectiveName: Tags.Enemy }) return null;
        _found.Clear();
        World.FindAllWithTag(Tags.Enemy, _found);
        SceneObject? best = null;
        float bestD = float.MaxValue;
        foreach (var e in _found)
        {
            if (!e.ActiveInHierarchy || e.GetComponent<StatusC>() is not { dead: false }) continue;
            var to = e.Transform.Position - hero;
            float d = to.X * to.X + to.Z * to.Z;
            if (d < bestD) { bestD = d; best = e; }
        }
        _found.Clear();
        return best;
    }

    /// <summary>"CP" for a checkpoint; for a gate of a driven course, its place among the course's gates.</summary>
    void ShowTargetLabel(SceneObject target)
    {
        var check = target.GetComponent<CheckPointSystem>();
        var course = target.Transform.Parent;
        string label = CheckpointLabel, left = CheckpointLeft, right = CheckpointRight;
        if (check != null && check.isGate && course != null)
        {
            if (course != _gateCourse) CountGates(course);
            // Passed gates leave the course, so the place is counted from the gates still ahead.
            int ahead = 0;
            for (int i = target.Transform.SiblingIndex; i < course.ChildCount; i++)
                if (course.GetChild(i).SceneObject.GetComponent<CheckPointSystem>() is { isGate: true }) ahead++;
            int place = Math.Clamp(_gateTotal - ahead + 1, 1, _gateTotal);
            label = _gateLabels[place - 1];
            left = _leftLabels[place - 1];
            right = _rightLabels[place - 1];
        }
        ShowLabels(label, left, right);
    }

    void ShowLabels(string label, string left, string right)
    {
        if (!ReferenceEquals(_cpText!.text, label))
        {
            _cpText.text = label;
            // The text's own box grows with the badge, or a long label wraps onto a second line.
            _cpMark!.sizeDelta = new(BadgeWidth(label), 30);
            _cpText.GetComponent<UiRect>()!.sizeDelta = new(BadgeWidth(label), 30);
        }
        SetBehind(_behindLeft!, _behindLeftText!, left, -1);
        SetBehind(_behindRight!, _behindRightText!, right, 1);
    }

    static float BadgeWidth(string label) => label.Length * 11f + 20f;

    /// <summary>An arrow's badge hangs inward from the strip's end, so a long gate label stays on the strip.</summary>
    static void SetBehind(UiRect badge, Text text, string label, int side)
    {
        if (ReferenceEquals(text.text, label)) return;
        text.text = label;
        float w = BadgeWidth(label);
        badge.sizeDelta = new(w, 32);
        text.GetComponent<UiRect>()!.sizeDelta = new(w, 32);
        badge.anchoredPosition = new(side * (StripHalf + 14f - w / 2f), 0);
    }

    void CountGates(Transform course)
    {
        _gateCourse = course;
        _gateTotal = 0;
        for (int i = 0; i < course.ChildCount; i++)
            if (course.GetChild(i).SceneObject.GetComponent<CheckPointSystem>() is { isGate: true }) _gateTotal++;
        _gateLabels.Clear();
        _leftLabels.Clear();
        _rightLabels.Clear();
        int n = 0;
        for (int i = 0; i < course.ChildCount; i++)
        {
            if (course.GetChild(i).SceneObject.GetComponent<CheckPointSystem>() is not { isGate: true } gate) continue;
            n++;
            var label = gate.gateLabel.Length > 0 ? gate.gateLabel : $"Gate {n} of {_gateTotal}";
            _gateLabels.Add(label);
            _leftLabels.Add(LeftArrow + label);
            _rightLabels.Add(label + RightArrow);
        }
    }

    /// <summary>The hero's arrow turns with the hero's facing against the radar's up (the view's forward).</summary>
    void PointHeroArrow()
    {
        var f = player!.Forward;
        if (f.X * f.X + f.Z * f.Z < 1e-6f) return;
        HeroArrowAngle = MathX.Repeat(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg - Heading, 360f);
        var glyph = FacingArrows[(int)MathF.Round(HeroArrowAngle / 45f) % FacingArrows.Length];
        if (!ReferenceEquals(_heroArrow!.text, glyph)) _heroArrow.text = glyph;
    }

    static (UiRect, Text) BehindArrow(Transform strip, string name, int side)
    {
        var arrow = UiKit.Panel(strip, name, UiKit.Center, Vector2.Zero, new(36, 32), UiKit.Sun, 10);
        var text = UiKit.Label(arrow.Transform, "Text", "", UiKit.Center, Vector2.Zero, new(36, 32), 18, UiKit.Ink, TextAlign.MiddleCenter, true);
        var rect = arrow.GetComponent<UiRect>()!;
        SetBehind(rect, text, side < 0 ? CheckpointLeft : CheckpointRight, side);
        arrow.SetActive(false);
        return (rect, text);
    }

    static void Show(UiRect r, bool on) { if (r.SceneObject.ActiveSelf != on) r.SceneObject.SetActive(on); }
}
