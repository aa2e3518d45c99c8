/*
 * Drives the local ad network through initialising, loading, showing and ending, and tests the
 * banner strip and the queue that brings work from other threads to the main one. The constructor
 * plugs in a connectivity source that the test controls and sets short delays; Ready then brings
 * the network to a loaded state. Recorder writes each callback as a line, and the tests compare
 * those lines after moving time on with RunSeconds or Frames. An interstitial or rewarded
 * placement needs a finished initialisation and a fresh load for each show.
 */
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Services;
using Korvane.Engine.UI;

namespace Korvane.Tests.Engine;

/// <summary>The local test ad network on the test's clock (real time), and the main-thread queue under it.</summary>
public class ServicesAdNetworkTests : EngineTest
{
    const string Inter = "Interstitial_Android", Reward = "Rewarded_Android", Banner = "Banner_Android";

    /// <summary>Hears every notification, as one line each.</summary>
    sealed class Recorder : IAdInitializationListener, IAdLoadListener, IAdShowListener
    {
        /// <summary>
        /// Kept in order of arrival, since the tests compare whole sequences as well as the last
        /// line.
        /// </summary>
        public readonly List<string> Lines = new();
        public void OnInitializationComplete() => Lines.Add("init");
        public void OnInitializationFailed(AdInitializationError error, string message) => Lines.Add($"init failed {error}");
        public void OnAdLoaded(string placementId) => Lines.Add($"loaded {placementId}");
        public void OnAdFailedToLoad(string placementId, AdLoadError error, string message) => Lines.Add($"not loaded {placementId} {error}");
        public void OnShowFailure(string placementId, AdShowError error, string message) => Lines.Add($"show failed {placementId} {error}");
        public void OnShowStart(string placementId) => Lines.Add($"start {placementId}");
        public void OnShowClick(string placementId) => Lines.Add($"click {placementId}");
        public void OnShowComplete(string placementId, AdShowCompletionState state) => Lines.Add($"complete {placementId} {state}");
    }

    readonly Recorder _heard = new();
    readonly FixedConnectivity _net = new();
    readonly LocalAdNetwork _ads;

    public ServicesAdNetworkTests()
    {
        Connectivity.Of(W).Source = _net;
        _ads = LocalAdNetwork.Of(W);
        var s = _ads.Settings;
        // The waits in the tests are measured against these values: 0.15 s outlasts
        // initialisation, 0.25 s a load and 2.1 s an interstitial.
        s.InitializeSeconds = 0.1f;
        s.LoadSeconds = 0.2f;
        s.InterstitialSeconds = 2f;
        s.SkipAfterSeconds = 0.5f;
        s.RewardedSeconds = 3f;
    }

    UiEventSystem Ui => UiEventSystem.Of(W);

    /// <summary>Initialised, with the given placements loaded; what was heard so far is forgotten.</summary>
    void Ready(params string[] placements)
    {
        _heard.Lines.Clear();
        _ads.Initialize("1234567", true, _heard);
        W.RunSeconds(0.15f);
        foreach (var p in placements) _ads.Load(p, _heard);
        W.RunSeconds(0.25f);
        // One line for the initialisation and one per placement, so a callback that is missing or
        // comes twice already fails here.
        Assert.Equal(placements.Length + 1, _heard.Lines.Count);
        _heard.Lines.Clear();
    }

    /// <summary>Nothing inside the call; the answer on the next frame.</summary>
    void AnswersNextFrame(Action call, string expected)
    {
        // Cleared first so that Single can only find the answer to this call. The check before the
        // frame matters because a callback inside the call would reach the caller while it is
        // still in the middle of it.
        _heard.Lines.Clear();
        call();
        Assert.Empty(_heard.Lines);
        Frames(1);
        Assert.Equal(expected, Assert.Single(_heard.Lines));
    }

    [Fact]
    public void Every_failure_comes_on_a_later_frame_the_way_a_network_fails()
    {
        AnswersNextFrame(() => _ads.Load(Inter, _heard), $"not loaded {Inter} NotInitialized");
        AnswersNextFrame(() => _ads.Show(Inter, _heard), $"show failed {Inter} NotInitialized");
        AnswersNextFrame(() => _ads.Initialize("", false, _heard), "init failed InvalidArgument");

        _net.Reachability = NetworkReachability.NotReachable;
        _ads.Initialize("1234567", false, _heard);
        // This failure is looked for once the initialisation time of 0.1 s has passed, not on the
        // very next frame, so the last line heard is the one compared.
        W.RunSeconds(0.15f);
        Assert.Equal("init failed Offline", _heard.Lines[^1]);
        _net.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork; // carrier data counts as online

        Ready(Inter);
        AnswersNextFrame(() => _ads.Show(Reward, _heard), $"show failed {Reward} NotReady");
        // A banner placement goes through ShowBanner, so passing it to Show counts as a wrong
        // argument and not as an advert that has yet to load.
        AnswersNextFrame(() => _ads.Show(Banner, _heard), $"show failed {Banner} InvalidArgument");

        ServiceSettings.ForceOffline = true; // --offline wins over what the machine says
        AnswersNextFrame(() => _ads.Load(Reward, _heard), $"not loaded {Reward} Offline");
        AnswersNextFrame(() => _ads.Show(Inter, _heard), $"show failed {Inter} Offline");
        ServiceSettings.ForceOffline = false;

        // Works because the offline refusal above did not use up the loaded advert. The frame
        // after it lets the start line arrive before the next call clears the record.
        _ads.Show(Inter, _heard);
        Frames(1);
        AnswersNextFrame(() => _ads.Show(Inter, _heard), $"show failed {Inter} AlreadyShowing");
        Assert.True(_ads.IsShowing);

        // A fill rate of 0 leaves loads without an advert. The wait covers the usual load time,
        // and loading is allowed while another advert is showing.
        _ads.Settings.FillRate = 0f;
        _ads.Load(Reward, _heard);
        W.RunSeconds(0.25f);
        Assert.Equal($"not loaded {Reward} NoFill", _heard.Lines[^1]);
    }

    [Fact]
    public void An_interstitial_runs_at_time_scale_zero_and_offers_Skip_after_its_delay()
    {
        Ready(Inter);
        // Game time stands still from here, as the GameTime check near the end confirms, so the
        // advert has to count real time.
        Time.TimeScale = 0f;
        float gameTime = Time.GameTime;
        _ads.Show(Inter, _heard);
        // The overlay opens within the call, while the start callback waits for the next frame.
        var o = _ads.Overlay!;
        Assert.True(o.IsOpen);
        Assert.Equal(("test advert", "interstitial", Inter), (o.TitleText.Text, o.KindText.Text, o.PlacementText.Text));
        Assert.False(o.SkipButton.GameObject.ActiveInHierarchy);
        Assert.False(o.CloseButton.GameObject.ActiveInHierarchy);
        Frames(1);
        Assert.Equal($"start {Inter}", Assert.Single(_heard.Lines));

        W.RunSeconds(0.4f);
        Assert.False(o.SkipButton.GameObject.ActiveInHierarchy);
        Assert.False(Ui.Click(o.SkipButton.GameObject)); // not there yet: nothing to press
        W.RunSeconds(0.2f);
        Assert.True(o.SkipButton.GameObject.ActiveInHierarchy);
        Assert.InRange(o.ProgressFill.FillAmount, 0.28f, 0.34f); // 0.6 s of 2
        // About 1.4 s is left, and the countdown rounds up to whole seconds.
        Assert.Equal("2", o.CountdownText.Text);

        // Pressing the advert itself reports a click and leaves it open, so Skip can still be
        // pressed afterwards.
        Assert.True(Ui.Click(o.AdvertBody.GameObject));
        Assert.True(Ui.Click(o.SkipButton.GameObject));
        Assert.False(o.IsOpen);
        Frames(1);
        Assert.Equal(new[] { $"start {Inter}", $"click {Inter}", $"complete {Inter} Skipped" }, _heard.Lines);
        Assert.Equal(gameTime, Time.GameTime);

        // one advert per load: it has to load again before it shows again
        AnswersNextFrame(() => _ads.Show(Inter, _heard), $"show failed {Inter} NotReady");
    }

    [Fact]
    public void A_rewarded_video_completes_when_its_countdown_ends_and_Close_ends_it_unwatched()
    {
        Ready(Reward);
        _ads.Show(Reward, _heard);
        var o = _ads.Overlay!;
        Assert.Equal("rewarded video", o.KindText.Text);
        Assert.True(o.CloseButton.GameObject.ActiveInHierarchy); // closable at once
        W.RunSeconds(2.9f);
        Assert.True(o.IsOpen);
        // With 0.1 s left the countdown rounds up to 1, so it does not read 0 while the advert
        // still runs.
        Assert.Equal("1", o.CountdownText.Text);
        Assert.DoesNotContain(_heard.Lines, l => l.StartsWith("complete", StringComparison.Ordinal));
        W.RunSeconds(0.2f);
        Assert.False(o.IsOpen);
        Assert.Equal(new[] { $"start {Reward}", $"complete {Reward} Completed" }, _heard.Lines);

        _heard.Lines.Clear();
        _ads.Load(Reward, _heard);
        W.RunSeconds(0.25f);
        _ads.Show(Reward, _heard);
        Frames(1);
        Assert.True(Ui.Click(o.CloseButton.GameObject));
        // Longer than the whole 3 s video, which shows that a closed one sends no Completed line
        // later.
        W.RunSeconds(4f);
        Assert.Equal(new[] { $"loaded {Reward}", $"start {Reward}", $"complete {Reward} Skipped" }, _heard.Lines);
    }

    [Fact]
    public void While_an_advert_is_up_the_game_gets_no_input_and_no_sound()
    {
        var source = new GameObject("music").AddComponent<AudioSource>();
        // One second of samples, looped so that the voice is still there after several seconds of
        // adverts.
        source.Clip = AudioClip.Create("bed", new short[22050], 22050);
        source.Loop = true;
        source.Play();
        var input = InputSystem.Of(W);
        var backend = (HeadlessAudioBackend)AudioSystem.Of(W).Backend;
        // Single demands exactly one voice, so a lost or doubled voice fails here too, not just a
        // wrong pause state.
        bool Paused()
        {
            var voices = new List<HeadlessVoice>();
            backend.GetVoices(voices);
            return Assert.Single(voices).Paused;
        }
        // The game's button is 1280 by 720 on a canvas with sort order 1000, so clicks would reach
        // it unless the advert lies in front even of that.
        var hud = UiBuilder.Canvas("hud", sortOrder: 1000);
        var pause = UiBuilder.Button("Pause", hud.Transform, 0f, 0f, 1280f, 720f);
        int pausePressed = 0;
        pause.OnClick.AddListener(() => pausePressed++);
        // Asks for the cursor to be captured. The advert suspends the capture, and it returns
        // afterwards without the test asking again.
        Input.Cursor.InPlay = true;
        Ready(Inter);
        Frames(1);
        Assert.False(Paused());
        Assert.True(Input.Cursor.Captured);

        _ads.Show(Inter, _heard);
        input.SetKey(KeyCode.Escape, true, true);
        input.AddMouseDelta(40f, 0f);
        Frames(1);
        Assert.True(Paused());
        Assert.False(Input.GetKeyDown(KeyCode.Escape)); // Esc on the advert never reaches the pause menu
        Assert.False(Input.GetKey(KeyCode.Escape));
        Assert.Equal(0f, Input.GetAxisRaw(InputSystem.MouseX));
        Assert.False(Input.Cursor.Captured);
        Assert.False(Screen.CursorLocked);
        Ui.ClickAt(new System.Numerics.Vector2(100f, 650f)); // on the advert's backdrop, over the game's button
        Assert.Equal(0, pausePressed);
        input.SetPointer(1, new System.Numerics.Vector2(900f, 400f), true); // a finger dragging to look
        Frames(1);
        Assert.Equal(0, Input.TouchCount);
        input.SetPointer(1, new System.Numerics.Vector2(900f, 400f), false);

        // Esc still held as the advert ends: the game sees it only after a release and a new press
        W.RunSeconds(2.1f);
        Assert.False(_ads.IsShowing);
        Assert.False(Paused());
        Assert.False(Input.GetKey(KeyCode.Escape));
        input.SetKey(KeyCode.Escape, false);
        Frames(1);
        input.SetKey(KeyCode.Escape, true, true);
        Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.Cursor.Captured);
        Ui.ClickAt(new System.Numerics.Vector2(100f, 650f));
        Assert.Equal(1, pausePressed);

        // the game's own pause is its own: an advert over it leaves it paused afterwards
        AudioListener.Pause = true;
        _ads.Load(Inter, _heard);
        W.RunSeconds(0.25f);
        _ads.Show(Inter, _heard);
        W.RunSeconds(2.1f);
        Assert.False(_ads.IsShowing);
        Assert.True(Paused());
    }

    [Fact]
    public void The_banner_is_a_strip_at_the_bottom_centre_that_hides_without_unloading()
    {
        Ready();
        _ads.ShowBanner(Banner); // not loaded: nothing
        Assert.False(_ads.IsBannerVisible);
        _ads.LoadBanner(Banner, _heard);
        W.RunSeconds(0.25f);
        Assert.Equal($"loaded {Banner}", Assert.Single(_heard.Lines));
        _ads.SetBannerPosition(AdBannerPosition.BottomCenter);
        _ads.ShowBanner(Banner);
        Frames(1);
        var strip = _ads.Overlay!.BannerStrip.ScreenRect;
        // Screen Y grows downwards, so the strip's lower edge equals the screen height.
        Assert.Equal(Screen.Height, strip.Bottom, 1);
        Assert.Equal(Screen.Width / 2f, strip.Center.X, 1);
        Assert.Null(Ui.Raycast(strip.Center)); // the game keeps its clicks around the strip

        _ads.HideBanner();
        Assert.False(_ads.Overlay.IsBannerShown);
        _ads.ShowBanner(Banner); // no second load needed
        Assert.True(_ads.Overlay.IsBannerShown);
    }

    [Fact]
    public async Task Posted_work_runs_on_the_main_thread_on_the_next_frame_and_one_failure_spares_the_rest()
    {
        var queue = MainThreadQueue.Of(W);
        var ran = new List<int>();
        // The posting happens on a pool thread, and awaiting it makes sure that all three items
        // are queued before a frame runs.
        await Task.Run(() =>
        {
            queue.Post(() => ran.Add(Environment.CurrentManagedThreadId));
            queue.Post(() => throw new InvalidOperationException("broken completion"));
            queue.Post(() => queue.Post(() => ran.Add(-1))); // posted while running: waits a frame
        });
        Assert.Empty(ran);
        // Taken after the await, because the test may go on from there on another thread than it
        // started on.
        int main = Environment.CurrentManagedThreadId; // the thread that runs the frames
        ExpectFault("broken completion");
        // This frame runs the first item, survives the throw of the second, and lets the third
        // queue its work for the frame after.
        Frames(1);
        Assert.Equal(new[] { main }, ran);
        Frames(1);
        Assert.Equal(new[] { main, -1 }, ran);
    }
}
