using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Platform;

public enum AdKind { Banner, Interstitial, RewardedVideo }

/// <summary>One advertisement asked to show: where, what, in which frame.</summary>
public readonly record struct AdShown(int Placement, AdKind Kind, int Frame);

/// <summary>A rewarded video that ran to its end: its placement and the ticket that showing it returned.</summary>
public readonly record struct RewardedVideoResult(int Placement, int Ticket);

/// <summary>
/// The advertising stand-in of a world, on an object kept across scenes and made on first use. Interstitials
/// are full-screen sponsor cards the player closes; a rewarded video is a card with a countdown of unscaled
/// time that raises <see cref="RewardedVideoCompleted"/> only when the countdown ran out; a banner is a strip
/// at the bottom of the main menu. Which placements have a video comes from the stored setting
/// "ads_video_unavailable", a comma list of placements ("all" for none, "" for all).
///
/// Configured as a desktop build should be: by default only the placements the player asks a video
/// from have one (2, 3 and 4, the ones a screen change tries first, have none); a sponsor card shows at
/// most once every <see cref="CardGapSeconds"/> seconds and never while the player reads a panel; the
/// stored setting "ads_sponsor_cards" (1 by default) turns the cards and the banner off. Every ask is
/// still recorded in <see cref="Shown"/>, shown or not.
/// </summary>
public class AdService : Component
{
    public const string UnavailableKey = SettingsKeys.AdsVideoUnavailable;
    public const string CardsKey = SettingsKeys.AdsSponsorCards;
    public const string DefaultUnavailable = "2,3,4";
    public const float VideoSeconds = 5f;
    /// <summary>Unscaled seconds between two sponsor cards.</summary>
    public const float CardGapSeconds = 240f;

    /// <summary>Tells whether the player is reading something a card must not cover (a briefing, a result).</summary>
    public IReadingState? readingState;
    float _lastCardAt = float.NegativeInfinity;

    static readonly ConditionalWeakTable<World, AdService> _byWorld = new();

    /// <summary>Raised on the main thread when a rewarded video was watched to the end.</summary>
    public event Action<RewardedVideoResult>? RewardedVideoCompleted;

    readonly List<AdShown> _shown = new();
    readonly List<int> _loaded = new();
    int _nextTicket;

    SceneObject? _canvas;
    SceneObject _interstitial = null!, _video = null!, _banner = null!;
    Text _videoCountdown = null!, _interstitialLine = null!;
    Image _videoBar = null!;

    /// <summary>Every ad asked to show, oldest first.</summary>
    public IReadOnlyList<AdShown> Shown => _shown;
    /// <summary>Placements asked to load a rewarded video, in order.</summary>
    public IReadOnlyList<int> Loaded => _loaded;
    public void ClearRecord() { _shown.Clear(); _loaded.Clear(); }

    public bool IsShowingInterstitial => _interstitial is { ActiveSelf: true };
    public bool IsShowingVideo => _video is { ActiveSelf: true };
    public bool IsShowingBanner => _banner is { ActiveSelf: true };
    /// <summary>Unscaled seconds left on the video that shows.</summary>
    public float VideoRemaining { get; private set; }
    /// <summary>Ticket of the video that shows, 0 when none.</summary>
    public int CurrentTicket { get; private set; }
    public int CurrentPlacement { get; private set; } = -1;
    /// <summary>Handlers subscribed now (for tests of the subscriptions).</summary>
    public int SubscriberCount => RewardedVideoCompleted?.GetInvocationList().Length ?? 0;

    /// <summary>The ad service of the world, made (and kept across scenes) on first use.</summary>
    public static AdService Of(World world)
    {
        if (_byWorld.TryGetValue(world, out var s) && s.IsAlive) return s;
        var o = new SceneObject("AdService", world);
        o.KeepOnSceneLoad();
        s = o.AddComponent<AdService>();
        s.EnsureBuilt();
        _byWorld.AddOrUpdate(world, s);
        // Anything but 0 leaves the cards on, as always; a value that is neither 0 nor 1 is said once.
        if (world.Settings.HasKey(CardsKey) && world.Settings.GetInt(CardsKey, -1) is not (0 or 1))
            world.Log.Warning($"Stored setting '{CardsKey}' should be 0 or 1; the cards stay on");
        return s;
    }

    protected internal override void OnCreate() => EnsureBuilt();

    void EnsureBuilt()
    {
        if (_canvas != null) return;
        _canvas = UiBuilder.Canvas(Transform, "AdCanvas", 950).SceneObject;
        // The banner first: the cards' dim backdrops draw over it.
        BuildBanner();
        BuildInterstitial();
        BuildVideo();
        World.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected internal override void OnRemoved()
    {
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        RewardedVideoCompleted = null;
    }

    void OnSceneLoaded(string scene) { _banner.SetActive(false); _bannerAsked = false; }

    /// <summary>The scene asked for the banner: a screen that hid it for a while may bring it back.</summary>
    bool _bannerAsked;

    // ---------------- operations ----------------

    public void ShowBanner(int placement)
    {
        _shown.Add(new(placement, AdKind.Banner, Time.FrameCount));
        _bannerAsked = true;
        _banner.SetActive(CardsEnabled);
    }

    /// <summary>Shows the banner again after a screen over it closed, when the scene asked for one and the cards are on.</summary>
    public void RestoreBanner() => _banner.SetActive(_bannerAsked && CardsEnabled);

    /// <summary>False when the player turned sponsor cards off.</summary>
    public bool CardsEnabled => World.Settings.GetInt(CardsKey, 1) != 0;

    bool CardMayShow()
    {
        if (!CardsEnabled) return false;
        if (readingState is { PlayerIsReading: true }) return false;
        return Time.UnscaledTime - _lastCardAt >= CardGapSeconds;
    }

    /// <summary>Hides the banner for a while (a screen over it); <see cref="RestoreBanner"/> brings it back.</summary>
    public void HideBanner() => _banner.SetActive(false);

    public void ShowInterstitial(int placement)
    {
        _shown.Add(new(placement, AdKind.Interstitial, Time.FrameCount));
        if (!CardMayShow()) { World.Log.Debug($"Sponsor card at placement {placement} held back"); return; }
        _lastCardAt = Time.UnscaledTime;
        CloseAd();
        _interstitialLine.text = Sponsors[(placement % Sponsors.Length + Sponsors.Length) % Sponsors.Length];
        _interstitial.SetActive(true);
        CurrentPlacement = placement;
    }

    public bool IsRewardedVideoAvailable(int placement)
    {
        var list = (World.Settings.HasKey(UnavailableKey) ? World.Settings.GetString(UnavailableKey) : DefaultUnavailable).Trim();
        if (list.Length == 0) return true;
        if (list.Equals("all", StringComparison.OrdinalIgnoreCase)) return false;
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (int.TryParse(part, out var p) && p == placement) return false;
        return true;
    }

    /// <summary>Shows a rewarded video; returns its ticket, or 0 when the placement has none.</summary>
    public int ShowRewardedVideo(int placement)
    {
        if (!IsRewardedVideoAvailable(placement))
        {
            World.Log.Info($"No rewarded video at placement {placement}");
            return 0;
        }
        _shown.Add(new(placement, AdKind.RewardedVideo, Time.FrameCount));
        CloseAd();
        CurrentTicket = ++_nextTicket;
        CurrentPlacement = placement;
        VideoRemaining = VideoSeconds;
        _video.SetActive(true);
        UpdateVideoCard();
        return CurrentTicket;
    }

    public void LoadRewardedVideo(int placement) => _loaded.Add(placement);

    /// <summary>The player closes whatever ad shows; a video closed before its end earns nothing.</summary>
    public void CloseAd()
    {
        _interstitial.SetActive(false);
        _video.SetActive(false);
        CurrentTicket = 0;
        CurrentPlacement = -1;
        VideoRemaining = 0f;
    }

    protected internal override void OnFrame()
    {
        if (!IsShowingVideo) return;
        VideoRemaining -= Time.UnscaledDelta;
        if (VideoRemaining > 0f) { UpdateVideoCard(); return; }
        var result = new RewardedVideoResult(CurrentPlacement, CurrentTicket);
        CloseAd();
        RewardedVideoCompleted?.Invoke(result);
    }

    void UpdateVideoCard()
    {
        _videoCountdown.text = $"Reward in {MathF.Ceiling(MathF.Max(0f, VideoRemaining)):0}";
        _videoBar.fillAmount = 1f - MathX.Clamp01(VideoRemaining / VideoSeconds);
    }

    // ---------------- looks ----------------

    static readonly string[] Sponsors =
    {
        "Crunchy Critter Bites - now with extra crunch!",
        "Paws & Pines Holiday Park - book your den today",
        "Moonberry Juice - the taste of the wild forest",
        "Burrow Bank - savings that grow like acorns",
        "Featherlight Sneakers - run like the wind",
    };

    void BuildInterstitial()
    {
        _interstitial = UiKit.Backdrop(_canvas!.Transform, "Interstitial", new Color(0.05f, 0.04f, 0.1f, 0.88f));
        var card = UiKit.Panel(_interstitial.Transform, "Card", UiKit.Center, Vector2.Zero, new(760, 440), UiKit.Sun, 36);
        UiKit.Label(card.Transform, "Tag", "SPONSOR", UiKit.TopCenter, new(0, 46), new(300, 40), 26, UiKit.Ink, bold: true);
        _interstitialLine = UiKit.Label(card.Transform, "Line", "", UiKit.Center, new(0, -10), new(640, 160), 40, UiKit.Ink, bold: true);
        UiKit.Label(card.Transform, "Small", "Advertisement", UiKit.BottomCenter, new(0, -40), new(400, 30), 20, UiKit.Ink);
        UiKit.Button(card.Transform, "Close", "X", UiKit.TopRight, new(-40, 40), new(56, 56), UiKit.Berry, CloseAd, 30);
        SteerByKeys(_interstitial);
        _interstitial.SetActive(false);
    }

    void BuildVideo()
    {
        _video = UiKit.Backdrop(_canvas!.Transform, "RewardedVideo", new Color(0.02f, 0.02f, 0.05f, 0.95f));
        var card = UiKit.Panel(_video.Transform, "Card", UiKit.Center, Vector2.Zero, new(820, 480), UiKit.Sky, 36);
        UiKit.Label(card.Transform, "Tag", "SPONSORED VIDEO", UiKit.TopCenter, new(0, 50), new(500, 40), 28, UiKit.Cream, bold: true);
        UiKit.Label(card.Transform, "Line", "Watch to the end to earn your reward", UiKit.Center, new(0, -40), new(700, 80), 30, UiKit.Cream);
        _videoCountdown = UiKit.Label(card.Transform, "Countdown", "", UiKit.Center, new(0, 50), new(400, 60), 44, UiKit.Sun, bold: true);
        var track = UiKit.Panel(card.Transform, "Track", UiKit.BottomCenter, new(0, -70), new(640, 26), UiKit.Ink, 13);
        var bar = UiBuilder.Rect(track.Transform, "Bar", Anchor.Stretch, Vector2.Zero, Vector2.Zero).SceneObject;
        _videoBar = bar.AddComponent<Image>();
        _videoBar.color = UiKit.Sun; _videoBar.type = ImageType.Filled; _videoBar.fillMethod = FillMethod.Horizontal; _videoBar.cornerRadius = 13;
        UiKit.Button(card.Transform, "Close", "X", UiKit.TopRight, new(-40, 40), new(56, 56), UiKit.Berry, CloseAd, 30);
        SteerByKeys(_video);
        _video.SetActive(false);
    }

    /// <summary>A card's close button takes the focus as it shows: Enter or Escape closes it.</summary>
    void SteerByKeys(SceneObject card) => MenuFocus.On(card, CloseAd);

    void BuildBanner()
    {
        _banner = UiKit.Panel(_canvas!.Transform, "Banner", UiKit.BottomCenter, new(0, -40), new(900, 64), new Color(1f, 1f, 1f, 0.92f), 14);
        UiKit.Label(_banner.Transform, "Line", "Ad  -  Moonberry Juice: the taste of the wild forest", UiKit.Center, Vector2.Zero, new(860, 56), 24, UiKit.Ink);
        _banner.SetActive(false);
    }
}
