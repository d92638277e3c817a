using System.Net.NetworkInformation;
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Services;

namespace DriveDash.Platform.Ads;

/// <summary>
/// A simulated ad network standing in for the mobile advertising package: a banner strip and
/// rewarded videos shown as a full-screen overlay with a countdown. One shared instance lives
/// on an object kept through scene loads; a second copy discards itself when its scene loads.
/// <para>
/// Steps: scene-load claims the shared place (or discards the copy); start begins initialising,
/// reading the stored "ConsentSet" for the mediation networks, and initialisation completes
/// after <see cref="AdSimulationSettings.InitializeSeconds"/>, then loads the banner and, when
/// online, a rewarded video. Each frame drains the main-thread queue and runs the shown video's
/// countdown; the interface pass draws the video or the banner.
/// </para>
/// The success and failure actions always run on the main thread: raised there they run at
/// once, raised on another thread they wait for the next frame.
/// </summary>
public sealed class SimulatedAdNetwork : Component, AdService
{
    public const string NotReadyMessage = "Rewarded ad is not ready yet";

    private static readonly Vector2 FallbackScreen = new(1280, 720);

    private readonly List<AdRequest> _requests = [];
    private readonly MainThreadQueue _mainThread = new();
    private Action? _onRewarded;
    private Action? _onFailed;
    private bool _discarded;
    private bool _bannerLoaded;

    public AdSimulationSettings Simulation { get; set; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>What initialisation passed to the mediation networks, read from "ConsentSet" as it started.</summary>
    public MediationConsent InitializationConsent { get; private set; }

    /// <summary>Every request made, in order.</summary>
    public IReadOnlyList<AdRequest> Requests => _requests;

    public RewardedVideoState VideoState { get; private set; }

    /// <summary>Seconds of the shown video watched so far.</summary>
    public float WatchedSeconds { get; private set; }

    /// <summary>The banner has been asked to hide; it stays hidden for the run.</summary>
    public bool BannerHidden { get; private set; }

    public bool IsBannerOnScreen => IsInitialized && _bannerLoaded && !BannerHidden && VideoState != RewardedVideoState.Showing;

    public bool IsShowingVideo => VideoState == RewardedVideoState.Showing;

    bool AdService.isShowingVideo => IsShowingVideo;

    /// <summary>Whether the device has a network connection, as the settings or the operating system say.</summary>
    public bool IsOnline => Simulation.Network switch
    {
        NetworkMode.Online => true,
        NetworkMode.Offline => false,
        _ => SystemHasNetwork(),
    };

    /// <summary>Creates the shared instance on an object kept through scene loads.</summary>
    public static SimulatedAdNetwork Create(EngineRuntime runtime, AdSimulationSettings? simulation = null)
    {
        var obj = new SceneObject("AdNetwork");
        var network = obj.AddComponent<SimulatedAdNetwork>();
        network.Simulation = simulation ?? new AdSimulationSettings();
        runtime.Scenes.Persistent.Add(obj);
        return network;
    }

    protected override void OnSceneLoad()
    {
        if (SharedInstance.Claim(this))
            return;
        _discarded = true;
        Enabled = false;
        Log.Debug("A second ad network discards itself; the shared one stays.");
    }

    protected override void OnStart()
    {
        if (_discarded)
            return;
        InitializationConsent = !Store.HasKey(ORNAdHandler.ConsentSetKey)
            ? MediationConsent.NotPassed
            : Store.GetInt(ORNAdHandler.ConsentSetKey) == 1 ? MediationConsent.Given : MediationConsent.Refused;
        Log.Info($"Ad network initialising; consent passed to mediation networks: {InitializationConsent}.");
        Invoke(CompleteInitialization, Simulation.InitializeSeconds);
    }

    private void CompleteInitialization()
    {
        IsInitialized = true;
        Log.Info(BannerHidden ? "Ad network initialised; the banner stays hidden." : "Ad network initialised.");
        RequestBanner();
        if (IsOnline)
            StartRewardedLoad();
    }

    void AdService.showRewardedVideo(Action onRewarded, Action onFailed)
    {
        _onRewarded = onRewarded;
        _onFailed = onFailed;
        if (VideoState == RewardedVideoState.Loaded)
        {
            if (Simulation.FailToShow)
            {
                VideoState = RewardedVideoState.None;
                Log.Info("Rewarded video failed to show.");
                RaiseFailedToShow();
                StartRewardedLoad();
                return;
            }
            VideoState = RewardedVideoState.Showing;
            WatchedSeconds = 0;
            Log.Info("Rewarded video shown.");
            return;
        }
        if (IsOnline && IsInitialized)
            StartRewardedLoad();
        if (VideoState != RewardedVideoState.None)
            Log.Info(NotReadyMessage);
        RaiseFailedToShow();
    }

    void AdService.hideBannerView()
    {
        BannerHidden = true;
        if (IsInitialized)
            Log.Info("Banner hidden.");
    }

    /// <summary>The ad's own notice that the reward was earned; safe from any thread.</summary>
    internal void RaiseRewardEarned()
    {
        if (Volatile.Read(ref _onRewarded) is { } action)
            _mainThread.Run(action);
    }

    /// <summary>The ad's own notice that the video could not be shown; safe from any thread.</summary>
    internal void RaiseFailedToShow()
    {
        if (Volatile.Read(ref _onFailed) is { } action)
            _mainThread.Run(action);
    }

    /// <summary>Closes the shown video before its end, as its close button does: no reward.</summary>
    public void CloseVideo()
    {
        if (VideoState == RewardedVideoState.Showing)
            FinishShowing("Rewarded video closed before the reward.");
    }

    protected override void OnFrame()
    {
        _mainThread.Drain();
        if (VideoState != RewardedVideoState.Showing)
            return;
        if (Input.WentDown(Key.Escape) || (Input.PointerWentDown && CloseButtonRect().Contains(Input.PointerPosition)))
        {
            CloseVideo();
            return;
        }
        WatchedSeconds += Time.UnscaledDeltaTime;
        if (WatchedSeconds >= Simulation.VideoSeconds)
        {
            FinishShowing("Rewarded video watched to the end; reward earned.");
            RaiseRewardEarned();
        }
    }

    private void FinishShowing(string message)
    {
        VideoState = RewardedVideoState.None;
        Log.Info(message);
        StartRewardedLoad();
    }

    private void StartRewardedLoad()
    {
        if (VideoState is RewardedVideoState.Loading or RewardedVideoState.Loaded or RewardedVideoState.Showing)
            return;
        VideoState = RewardedVideoState.Loading;
        Request(AdFormat.RewardedVideo, Simulation.RewardedVideoUnitId);
        Invoke(FinishRewardedLoad, Simulation.LoadSeconds);
    }

    private void FinishRewardedLoad()
    {
        if (VideoState != RewardedVideoState.Loading)
            return;
        var failure = LoadFailure();
        VideoState = failure is null ? RewardedVideoState.Loaded : RewardedVideoState.LoadFailed;
        Log.Info(failure switch
        {
            null => "Rewarded video loaded.",
            NoNetwork => "Rewarded video failed to load: " + NoNetwork + ".",
            _ => "Rewarded video failed to load: " + NoFill + ".",
        });
    }

    private void RequestBanner()
    {
        Request(AdFormat.Banner, Simulation.BannerUnitId);
        Invoke(FinishBannerLoad, Simulation.LoadSeconds);
    }

    private void FinishBannerLoad()
    {
        var failure = LoadFailure();
        _bannerLoaded = failure is null;
        if (failure is not null)
            Log.Info(failure == NoNetwork ? "Banner failed to load: " + NoNetwork + "." : "Banner failed to load: " + NoFill + ".");
    }

    // The messages are made of constants only, so a load that fails in the middle of play writes no new text.
    private const string NoNetwork = "no network connection";
    private const string NoFill = "no fill";

    private string? LoadFailure() => !IsOnline ? NoNetwork : Simulation.NoFill ? NoFill : null;

    private void Request(AdFormat format, string unitId)
    {
        var extras = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Store.GetInt(ORNAdHandler.ConsentSetKey) != 1)
            extras["npa"] = "1";
        var request = new AdRequest(_requests.Count + 1, format, unitId, ["game"], extras, Time.RealtimeSinceStartup);
        _requests.Add(request);
        Log.Info($"Ad request {request}.");
    }

    private static bool SystemHasNetwork()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    // ---- drawing ----

    private Vector2 ScreenSize => Input.ScreenSize is { X: > 0, Y: > 0 } size ? size : FallbackScreen;

    /// <summary>The shown video's close button, in window pixels.</summary>
    public PixelRect CloseButtonRect()
    {
        var size = ScreenSize;
        var side = Math.Clamp(size.Y * 0.07f, 36, 64);
        return new PixelRect(size.X - side - (side * 0.4f), side * 0.4f, side, side);
    }

    /// <summary>The banner strip at the bottom of the window.</summary>
    public PixelRect BannerRect()
    {
        var size = ScreenSize;
        var height = Math.Clamp(size.Y * 0.08f, 44, 90);
        return new PixelRect(0, size.Y - height, size.X, height);
    }

    // The banner and the video cover every other interface the game draws.
    protected override int InterfaceOrder => 1000;

    protected override void OnInterface()
    {
        if (VideoState == RewardedVideoState.Showing)
            DrawVideo(Runtime.Interface);
        else if (IsBannerOnScreen)
            DrawBanner(Runtime.Interface);
    }

    private static readonly Color AdBadge = Color.FromHex("#FFC107");

    private static void DrawBadge(InterfaceDrawList draw, float x, float y, float height)
    {
        var badge = new PixelRect(x, y, height * 1.4f, height);
        draw.FillRect(badge, AdBadge, height * 0.2f);
        draw.Text("Ad", badge, height * 0.62f, Color.Black, TextAlign.Center);
    }

    private void DrawBanner(InterfaceDrawList draw)
    {
        var strip = BannerRect();
        Gui.Box(Runtime, strip); // stops the pointer, as a real banner takes its taps
        draw.FillRect(strip, Color.FromHex("#1B2A4A"));
        draw.FillRect(strip with { Height = 2 }, AdBadge);
        var badgeHeight = strip.Height * 0.45f;
        DrawBadge(draw, strip.X + 12, strip.Y + ((strip.Height - badgeHeight) / 2), badgeHeight);
        var textRect = new PixelRect(strip.X + 24 + (badgeHeight * 1.4f), strip.Y, strip.Width - 48 - (badgeHeight * 1.4f), strip.Height);
        draw.Text("Sample banner ad - test ad network", textRect, strip.Height * 0.34f, Color.White, TextAlign.Center);
    }

    private void DrawVideo(InterfaceDrawList draw)
    {
        var size = ScreenSize;
        var duration = Math.Max(Simulation.VideoSeconds, 1e-3f);
        var progress = Math.Clamp(WatchedSeconds / duration, 0, 1);
        var screen = new PixelRect(0, 0, size.X, size.Y);
        Gui.Box(Runtime, screen); // the widgets beneath get no pointer while the video covers them
        draw.FillRect(screen, new Color(0.02f, 0.02f, 0.05f, 0.97f));

        // The "video": moving colour bands inside a 16:9 frame.
        var frameWidth = Math.Min(size.X * 0.7f, size.Y * 0.7f * 16 / 9);
        var frameHeight = frameWidth * 9 / 16;
        var frame = new PixelRect((size.X - frameWidth) / 2, (size.Y - frameHeight) / 2, frameWidth, frameHeight);
        const int Bands = 8;
        for (var i = 0; i < Bands; i++)
        {
            var phase = (WatchedSeconds * 0.6f) + (i / (float)Bands);
            var band = new PixelRect(frame.X + (i * frame.Width / Bands), frame.Y, (frame.Width / Bands) + 1, frame.Height);
            draw.FillRect(band, Hue(phase - MathF.Floor(phase)));
        }
        draw.Text("Sample rewarded video", frame with { Height = frame.Height * 0.5f }, frame.Height * 0.1f, Color.White, TextAlign.Center);
        draw.Text("Watch to the end to earn the reward", frame with { Y = frame.Y + (frame.Height * 0.5f), Height = frame.Height * 0.3f }, frame.Height * 0.06f, Color.White, TextAlign.Center);

        var badgeHeight = Math.Clamp(size.Y * 0.05f, 24, 48);
        DrawBadge(draw, badgeHeight * 0.6f, badgeHeight * 0.6f, badgeHeight);
        var remaining = (int)MathF.Ceiling(Math.Max(0, Simulation.VideoSeconds - WatchedSeconds));
        draw.Text($"Reward in {remaining} s", new Vector2(badgeHeight * 2.4f, badgeHeight * 0.75f), badgeHeight * 0.6f, Color.White);

        var close = CloseButtonRect();
        draw.FillRect(close, new Color(1, 1, 1, 0.15f), close.Height * 0.5f);
        draw.OutlineRect(close, Color.White, 2, close.Height * 0.5f);
        draw.Text("X", close, close.Height * 0.5f, Color.White, TextAlign.Center);
        var hint = new PixelRect(close.X - (close.Height * 6.2f), close.Y, close.Height * 6, close.Height);
        draw.Text("Close now: no reward", hint, close.Height * 0.36f, new Color(1, 1, 1, 0.7f), TextAlign.Right);

        var barHeight = Math.Clamp(size.Y * 0.012f, 6, 14);
        var bar = new PixelRect(0, size.Y - barHeight, size.X, barHeight);
        draw.FillRect(bar, new Color(1, 1, 1, 0.25f));
        draw.FillRect(bar with { Width = bar.Width * progress }, AdBadge);
    }

    private static Color Hue(float h)
    {
        var k = new Vector3(1, 2f / 3, 1f / 3);
        float Channel(float offset) => Math.Clamp(MathF.Abs((((h + offset) % 1f) * 6) - 3) - 1, 0, 1);
        return new Color(Channel(k.X) * 0.8f, Channel(k.Y) * 0.5f, Channel(k.Z) * 0.9f);
    }
}
