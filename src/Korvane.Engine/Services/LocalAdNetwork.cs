/*
 * Plays the part of an ad network with timers and an overlay. Initialize and the load calls check
 * their arguments and queue a Pending countdown; EarlyUpdate runs the countdowns down and passes
 * each to FinishInit or FinishLoad, which settle the outcome and post it to the waiting listeners.
 * Show needs a finished initialise and a finished load, uses that load up and opens the overlay;
 * the show ends in Finish, reached from EarlyUpdate at full time or from SkipPressed. The state is
 * plain fields without locks, so calls belong on the main thread.
 */
using Korvane.Engine.Audio;

namespace Korvane.Engine.Services;

/// <summary>
/// Our own video-ad network for a desktop, where no phone ad network exists: it never contacts anything. Its
/// adverts are a full-screen overlay of ours (<see cref="LocalAdOverlayParts"/>): "test advert" with the kind and
/// the placement, a countdown and a progress bar; an interstitial offers Skip after a couple of seconds, a rewarded
/// video offers Close at once (no reward) and completes when its countdown ends; the banner is a strip at the
/// bottom. It runs on real time, so it works at time scale 0. Every answer is posted to the
/// <see cref="MainThreadQueue"/>, so it comes on a later frame than the call that asked, and it fails the way a
/// network fails: not initialised, no fill, not ready, already showing, offline. While an advert is up it pauses
/// all game audio and holds the game's input (the overlay's own buttons still work) and frees the cursor.
/// <para>A placement's kind comes from its id: one naming "reward" is a rewarded video, "banner" a banner,
/// anything else an interstitial.</para>
/// </summary>
public sealed class LocalAdNetwork : EngineSystem, IVideoAdNetwork
{
    /// <summary>
    /// Failed is not final: Initialize stops early only for Initialized and Initializing, so a
    /// later call starts a new countdown.
    /// </summary>
    enum InitState { None, Initializing, Initialized, Failed }

    /// <summary>
    /// One running countdown, either the initialise (IsInit, with an empty Id) or the load of
    /// placement Id.
    /// </summary>
    struct Pending
    {
        public bool IsInit;
        public string Id;
        /// <summary>
        /// Real seconds left; the operation finishes in the frame where this reaches zero or less.
        /// </summary>
        public float Remaining;
    }

    /// <summary>
    /// The load state of one placement id. A banner uses only Loading and Waiting; whether it is
    /// loaded is kept in _bannerLoaded and _bannerId, so IsLoaded stays false for banner ids.
    /// </summary>
    sealed class Placement
    {
        public bool Loaded;
        public bool Loading;
        /// <summary>
        /// The callers that share the load under way, answered together in FinishLoad. Null entries
        /// are callers without a listener.
        /// </summary>
        public readonly List<IAdLoadListener?> Waiting = new();
    }

    readonly Dictionary<string, Placement> _placements = new(StringComparer.Ordinal);
    readonly List<Pending> _pending = new();
    /// <summary>
    /// The callers that share the initialise under way; entries may be null.
    /// </summary>
    readonly List<IAdInitializationListener?> _initWaiting = new();
    readonly List<IAdLegacyListener> _legacy = new();
    readonly Dictionary<(string, string), string> _meta = new();
    InitState _init;
    /// <summary>
    /// Created at the first draw that needs chance, with the seed set at that time, so one seed
    /// gives one repeatable row of fills.
    /// </summary>
    Random? _fill;
    /// <summary>
    /// Null until the first advert or banner is shown, hence the null-conditional calls on it.
    /// </summary>
    LocalAdOverlayParts? _overlay;

    // the advert on screen
    string? _showId;
    /// <summary>
    /// Has a meaning only while _showId is set; Finish leaves the old value here and in the two
    /// times below.
    /// </summary>
    AdPlacementKind _showKind;
    IAdShowListener? _showListener;
    float _showElapsed, _showDuration;

    // the banner
    string? _bannerId;
    /// <summary>
    /// Loaded and visible are separate so that hiding keeps the load. There is one banner slot:
    /// loading another id takes it over.
    /// </summary>
    bool _bannerLoaded, _bannerVisible;
    AdBannerPosition _bannerPosition = AdBannerPosition.BottomCenter;

    public static LocalAdNetwork Of(World world) => world.GetOrAddSystem<LocalAdNetwork>();

    public LocalAdNetworkSettings Settings { get; } = new();

    public bool IsInitialized => _init == InitState.Initialized;

    /// <summary>The game id and test mode given to the last initialise call.</summary>
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    public bool IsShowing => _showId is not null;

    /// <summary>The placement on screen, or null.</summary>
    public string? ShowingPlacement => _showId;

    public AdPlacementKind ShowingKind => _showKind;

    /// <summary>Real seconds the advert on screen has run.</summary>
    public float ShowElapsed => _showElapsed;

    /// <summary>Real seconds the advert on screen runs in all.</summary>
    public float ShowDuration => _showDuration;

    public bool IsBannerVisible => _bannerVisible;

    public AdBannerPosition BannerPosition => _bannerPosition;

    /// <summary>The overlay's parts once built (its buttons are where a player, a bot or a test clicks).</summary>
    public LocalAdOverlayParts? Overlay => _overlay;

    /// <summary>True when the placement has a loaded advert waiting to be shown.</summary>
    public bool IsLoaded(string placementId) => _placements.TryGetValue(placementId, out var p) && p.Loaded;

    /// <summary>
    /// The order decides for an id that names both: "reward_banner" is Rewarded. Case does not
    /// matter.
    /// </summary>
    public static AdPlacementKind KindOf(string placementId)
    {
        if (placementId.Contains("reward", StringComparison.OrdinalIgnoreCase)) return AdPlacementKind.Rewarded;
        if (placementId.Contains("banner", StringComparison.OrdinalIgnoreCase)) return AdPlacementKind.Banner;
        return AdPlacementKind.Interstitial;
    }

    bool Online => Connectivity.Of(World).IsOnline;

    MainThreadQueue Queue => MainThreadQueue.Of(World);

    // ---- initialise ----

    public void Initialize(string gameId, bool testMode, IAdInitializationListener? listener)
    {
        GameId = gameId ?? "";
        TestMode = testMode;
        // Comes before the other checks, so a repeated call succeeds without a new countdown, even
        // offline or with an empty game id.
        if (_init == InitState.Initialized)
        {
            if (listener is not null) Queue.Post(listener.OnInitializationComplete);
            return;
        }
        // _init is left as it was, so when nothing was initialised before, later loads fail with
        // NotInitialized.
        if (ServiceSettings.AdsDisabled)
        {
            PostInitFailed(listener, AdInitializationError.InternalError, "adverts are switched off for this run");
            return;
        }
        if (string.IsNullOrWhiteSpace(gameId))
        {
            PostInitFailed(listener, AdInitializationError.InvalidArgument, "no game id");
            return;
        }
        // Added before the state test, so a call made during the countdown joins it and hears the
        // same answer.
        _initWaiting.Add(listener);
        if (_init == InitState.Initializing) return;
        _init = InitState.Initializing;
        _pending.Add(new Pending { IsInit = true, Id = "", Remaining = LocalAdNetworkSettings.Seconds(Settings.InitializeSeconds) });
    }

    void FinishInit()
    {
        // Connectivity is read when the countdown ends, so what counts is the network at that
        // moment and not at the call.
        bool ok = Online;
        _init = ok ? InitState.Initialized : InitState.Failed;
        foreach (var l in _initWaiting)
        {
            if (ok)
            {
                if (l is not null) Queue.Post(l.OnInitializationComplete);
            }
            else PostInitFailed(l, AdInitializationError.Offline, "no internet connection");
        }
        _initWaiting.Clear();
        if (ok) Log.Info($"Local ad network initialised (game id '{GameId}', test mode {TestMode}).");
    }

    /// <summary>
    /// The older listeners are told even when the call had no listener of its own.
    /// </summary>
    void PostInitFailed(IAdInitializationListener? l, AdInitializationError error, string message)
    {
        if (l is not null) Queue.Post(() => l.OnInitializationFailed(error, message));
        PostLegacyError($"initialisation failed: {message}");
    }

    // ---- load ----

    public void Load(string placementId, IAdLoadListener? listener)
    {
        if (string.IsNullOrEmpty(placementId))
        {
            PostLoadFailed(listener, placementId ?? "", AdLoadError.InvalidArgument, "no placement id");
            return;
        }
        // Handed on before CanLoad, because LoadBanner makes that check itself and a failure would
        // otherwise be reported twice.
        if (KindOf(placementId) == AdPlacementKind.Banner)
        {
            LoadBanner(placementId, listener);
            return;
        }
        if (!CanLoad(listener, placementId)) return;
        var p = PlacementFor(placementId);
        // Loads do not add up: two loads before a show still give one show.
        if (p.Loaded)
        {
            PostLoaded(listener, placementId);
            return;
        }
        // A second call during a load joins the waiting list and starts no second countdown.
        p.Waiting.Add(listener);
        if (p.Loading) return;
        p.Loading = true;
        _pending.Add(new Pending { Id = placementId, Remaining = LocalAdNetworkSettings.Seconds(Settings.LoadSeconds) });
    }

    /// <summary>
    /// Posts the failure itself, so a caller only has to return on false. Not being initialised is
    /// reported ahead of being offline.
    /// </summary>
    bool CanLoad(IAdLoadListener? listener, string placementId)
    {
        if (_init != InitState.Initialized)
        {
            PostLoadFailed(listener, placementId, AdLoadError.NotInitialized, "the network is not initialised");
            return false;
        }
        if (!Online)
        {
            PostLoadFailed(listener, placementId, AdLoadError.Offline, "no internet connection");
            return false;
        }
        return true;
    }

    Placement PlacementFor(string id)
    {
        if (!_placements.TryGetValue(id, out var p))
        {
            p = new Placement();
            _placements.Add(id, p);
        }
        return p;
    }

    void FinishLoad(string id)
    {
        var p = PlacementFor(id);
        p.Loading = false;
        // Null stands for success through the rest of the method.
        AdLoadError? error = null;
        string message = "";
        // Checking the connection first means an offline load takes no number from the random row.
        if (!Online) { error = AdLoadError.Offline; message = "no internet connection"; }
        else if (!DrawFill()) { error = AdLoadError.NoFill; message = "no advert to give"; }
        bool banner = KindOf(id) == AdPlacementKind.Banner;
        if (error is null)
        {
            if (banner)
            {
                _bannerId = id;
                _bannerLoaded = true;
            }
            else p.Loaded = true;
        }
        // One draw answers all the waiting callers alike.
        foreach (var l in p.Waiting)
        {
            if (error is null) PostLoaded(l, id);
            else PostLoadFailed(l, id, error.Value, message);
        }
        p.Waiting.Clear();
    }

    /// <summary>
    /// Decides whether a load finds an advert. A rate of 0.25 fills when the draw is below 0.25, so
    /// 0.1 fills and 0.6 does not. NaN and infinities count as 0, other values are clamped to 0..1,
    /// and the two ends use no random number.
    /// </summary>
    bool DrawFill()
    {
        float rate = float.IsFinite(Settings.FillRate) ? Math.Clamp(Settings.FillRate, 0f, 1f) : 0f;
        if (rate >= 1f) return true;
        if (rate <= 0f) return false;
        _fill ??= new Random(Settings.Seed);
        return _fill.NextDouble() < rate;
    }

    void PostLoaded(IAdLoadListener? l, string id)
    {
        if (l is not null) Queue.Post(() => l.OnAdLoaded(id));
        for (int i = 0; i < _legacy.Count; i++)
        {
            // The local is needed: the posted lambda runs after the loop, when a captured i would
            // already be past the end. It also fixes who hears this, so a listener removed before
            // the post runs is still called.
            var g = _legacy[i];
            Queue.Post(() => g.OnReady(id));
        }
    }

    void PostLoadFailed(IAdLoadListener? l, string id, AdLoadError error, string message)
    {
        if (l is not null) Queue.Post(() => l.OnAdFailedToLoad(id, error, message));
        PostLegacyError($"'{id}' did not load: {message}");
    }

    void PostLegacyError(string message)
    {
        for (int i = 0; i < _legacy.Count; i++)
        {
            var g = _legacy[i];
            Queue.Post(() => g.OnError(message));
        }
    }

    // ---- show ----

    public void Show(string placementId, IAdShowListener? listener)
    {
        placementId ??= "";
        // The first failing test names the error: not initialised, already showing, wrong kind,
        // offline, then not ready. None of these failures uses up a loaded advert.
        if (_init != InitState.Initialized) { PostShowFailed(listener, placementId, AdShowError.NotInitialized, "the network is not initialised"); return; }
        if (_showId is not null) { PostShowFailed(listener, placementId, AdShowError.AlreadyShowing, $"'{_showId}' is on screen"); return; }
        if (placementId.Length == 0 || KindOf(placementId) == AdPlacementKind.Banner)
        {
            PostShowFailed(listener, placementId, AdShowError.InvalidArgument, "not a full-screen placement");
            return;
        }
        if (!Online) { PostShowFailed(listener, placementId, AdShowError.Offline, "no internet connection"); return; }
        if (!_placements.TryGetValue(placementId, out var p) || !p.Loaded)
        {
            PostShowFailed(listener, placementId, AdShowError.NotReady, "no advert loaded for it");
            return;
        }
        p.Loaded = false; // one advert per load
        _showId = placementId;
        _showKind = KindOf(placementId);
        _showListener = listener;
        _showElapsed = 0f;
        // Fixed for the whole show, so a settings change meanwhile affects only the next advert;
        // the skip delay, in contrast, is read afresh each time.
        _showDuration = LocalAdNetworkSettings.Seconds(_showKind == AdPlacementKind.Rewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds);
        EnsureOverlay().Open(_showId, _showKind);
        UpdateOverlay();
        // This hold and the input hold below are taken in the name of this object, and Finish must
        // release both with the same one, or the game stays silent and without input.
        AudioSystem.Of(World).Hold(this);
        InputSystem.Of(World).HoldGameInput(this);
        Screen.CursorLocked = false;
        Log.Info($"Local ad network: showing '{placementId}' ({_showKind}).");
        // Posted once the show is set up, and the listener is taken from the parameter because
        // Finish may clear the field before the post runs.
        if (listener is not null) Queue.Post(() => listener.OnShowStart(placementId));
        for (int i = 0; i < _legacy.Count; i++)
        {
            var g = _legacy[i];
            Queue.Post(() => g.OnStart(placementId));
        }
    }

    /// <summary>
    /// An older listener hears two calls for one failure, OnFinish with Failed and then OnError,
    /// while the show listener hears one.
    /// </summary>
    void PostShowFailed(IAdShowListener? l, string id, AdShowError error, string message)
    {
        if (l is not null) Queue.Post(() => l.OnShowFailure(id, error, message));
        for (int i = 0; i < _legacy.Count; i++)
        {
            var g = _legacy[i];
            Queue.Post(() => g.OnFinish(id, AdShowResult.Failed));
        }
        PostLegacyError($"'{id}' was not shown: {message}");
    }

    /// <summary>Skip on an interstitial (once it shows), Close on a rewarded video: ends it unwatched.</summary>
    internal void SkipPressed()
    {
        // A press that comes after the advert has ended does nothing, so a show cannot finish
        // twice.
        if (_showId is null) return;
        if (_showKind == AdPlacementKind.Interstitial && !SkipAvailable) return;
        Finish(AdShowCompletionState.Skipped);
    }

    internal void AdvertClicked()
    {
        if (_showId is null) return;
        // Copied to locals because Finish may clear both fields before the post runs. A click does
        // not end the advert, and the older listeners are not told of it.
        var l = _showListener;
        var id = _showId;
        if (l is not null) Queue.Post(() => l.OnShowClick(id));
    }

    /// <summary>True once the interstitial on screen may be skipped (a rewarded video may be closed at any time).</summary>
    public bool SkipAvailable =>
        _showId is not null && (_showKind != AdPlacementKind.Interstitial || _showElapsed >= LocalAdNetworkSettings.Seconds(Settings.SkipAfterSeconds));

    /// <summary>
    /// The one way a show ends. The caller must make sure that an advert is up, since the id is
    /// taken as not null.
    /// </summary>
    void Finish(AdShowCompletionState state)
    {
        var id = _showId!;
        var l = _showListener;
        // Cleared before the completion is posted, so a handler that hears it may call Show for
        // the next advert without meeting AlreadyShowing.
        _showId = null;
        _showListener = null;
        _overlay?.Close();
        AudioSystem.Of(World).Release(this);
        InputSystem.Of(World).ReleaseGameInput(this);
        Log.Info($"Local ad network: '{id}' ended ({state}).");
        if (l is not null) Queue.Post(() => l.OnShowComplete(id, state));
        // The older listeners have their own result type: Completed becomes Finished, anything
        // else Skipped.
        var result = state == AdShowCompletionState.Completed ? AdShowResult.Finished : AdShowResult.Skipped;
        for (int i = 0; i < _legacy.Count; i++)
        {
            var g = _legacy[i];
            Queue.Post(() => g.OnFinish(id, result));
        }
    }

    // ---- banner ----

    public void SetBannerPosition(AdBannerPosition position)
    {
        // Kept as well as applied, because the overlay may not exist yet; ShowBanner passes the
        // stored position on.
        _bannerPosition = position;
        _overlay?.PlaceBanner(position);
    }

    public void LoadBanner(string placementId, IAdLoadListener? listener)
    {
        if (string.IsNullOrEmpty(placementId))
        {
            PostLoadFailed(listener, placementId ?? "", AdLoadError.InvalidArgument, "no placement id");
            return;
        }
        if (!CanLoad(listener, placementId)) return;
        // Only the id now in the banner slot is answered at once; another id goes through a
        // countdown and then replaces it.
        if (_bannerLoaded && _bannerId == placementId)
        {
            PostLoaded(listener, placementId);
            return;
        }
        var p = PlacementFor(placementId);
        p.Waiting.Add(listener);
        if (p.Loading) return;
        p.Loading = true;
        _pending.Add(new Pending { Id = placementId, Remaining = LocalAdNetworkSettings.Seconds(Settings.LoadSeconds) });
    }

    public void ShowBanner(string placementId)
    {
        // An id other than the loaded one is ignored without a notification. Initialisation needs
        // no test here, since a banner cannot load without it.
        if (!_bannerLoaded || _bannerId != placementId) return;
        _bannerVisible = true;
        EnsureOverlay().ShowBanner(placementId, _bannerPosition);
    }

    public void HideBanner()
    {
        // _bannerLoaded stays set, which is what lets ShowBanner work again without a load.
        _bannerVisible = false;
        _overlay?.HideBanner();
    }

    // ---- metadata and listeners ----

    public void SetMetaData(string category, string key, string value)
    {
        if (string.IsNullOrEmpty(category) || string.IsNullOrEmpty(key)) return;
        // The last value for a category and key wins, and null is stored as an empty string, so
        // GetMetaData gives null only for an entry never set.
        _meta[(category, key)] = value ?? "";
        Log.Info($"Local ad network: metadata {category}.{key} = {value}.");
    }

    public string? GetMetaData(string category, string key) => _meta.TryGetValue((category, key), out var v) ? v : null;

    public void AddListener(IAdLegacyListener listener)
    {
        // A listener held twice would hear each notification twice.
        if (listener is not null && !_legacy.Contains(listener)) _legacy.Add(listener);
    }

    public void RemoveListener(IAdLegacyListener listener) => _legacy.Remove(listener);

    // ---- the frame ----

    protected internal override void EarlyUpdate()
    {
        // Unscaled time keeps loads and adverts running while the game is paused at time scale 0.
        float dt = World.Time.UnscaledDeltaTime;
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            op.Remaining -= dt;
            if (op.Remaining > 0f)
            {
                // Pending is a struct and op is a copy, so without this write the countdown would
                // never move. For example, 0.5 s at 0.2 s a frame leaves 0.3, then 0.1, and
                // finishes in the third frame.
                _pending[i] = op;
                continue;
            }
            // Stepping i back keeps the next entry from being skipped: removing index 1 moves
            // entry 2 to index 1, and the loop's increment returns there.
            _pending.RemoveAt(i--);
            if (op.IsInit) FinishInit();
            else FinishLoad(op.Id);
        }

        if (_showId is null) return;
        // Repeated each frame of the advert, so the cursor is freed again if other code locks it
        // meanwhile.
        Screen.CursorLocked = false;
        _showElapsed += dt;
        if (_showElapsed >= _showDuration)
        {
            // Cut back to the duration, since a long frame can overshoot it and ShowElapsed is
            // public.
            _showElapsed = _showDuration;
            Finish(AdShowCompletionState.Completed);
            return;
        }
        UpdateOverlay();
    }

    LocalAdOverlayParts EnsureOverlay()
    {
        // Builds the overlay on first need, and again when its Root is gone, so callers should
        // come through here instead of keeping the parts.
        if (_overlay is null || _overlay.Root == null) _overlay = LocalAdOverlayParts.Build(this);
        return _overlay;
    }

    void UpdateOverlay() => _overlay?.Refresh(_showElapsed, _showDuration, SkipAvailable);
}
