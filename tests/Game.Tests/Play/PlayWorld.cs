using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.Storage;
using DriveDash.Game.Play;
using DriveDash.Engine.Animation;
using DriveDash.Engine.Audio;
using DriveDash.Engine.UI;
using DriveDash.Game.Services;
using DriveDash.Game.Tests.Services;
using DriveDash.Game.State;

namespace DriveDash.Game.Tests.Play;

/// <summary>
/// A small gameplay scene on a headless host: the session controller and the level loader with
/// their panels, texts, sounds, garage pictures, levels, start points and cars, plus a finish line,
/// lava and an obstacle; fake advertising, analytics and app-events services. Each load of
/// "GamePlay" builds the scene afresh; the store and the game state carry over.
/// </summary>
internal sealed class PlayWorld
{
    public const int LevelObjects = 60;

    private readonly int _cars;
    private readonly Func<SceneObject, LevelSession> _controller;

    public PlayWorld(int cars = 24, float frameSeconds = 0.02f, Action<LevelManager>? loader = null, Func<SceneObject, LevelSession>? controller = null)
    {
        _controller = controller ?? (obj => obj.AddComponent<GamePlayManager>());
        GameConstants.ResetForNewRun();
        _cars = cars;
        ConfigureLoader = loader;
        Host = new HeadlessHost(frameSeconds, new RuntimeOptions { Seed = 11 });
        GameServices.Install(Runtime, Ads, Analytics, AppEvents);
        AnalyticsTemplate = new Template("AnalyticsObject", () =>
        {
            var copy = new SceneObject();
            copy.AddComponent<JoinCounter>().Joined = () => AnalyticsCopies++;
            return copy;
        });
        Runtime.Scenes.Register(GamePlayManager.GamePlayScene, BuildGamePlay);
        Runtime.Scenes.Register(GamePlayManager.MainMenuScene, _ => { });
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public KeyValueStore Store => Runtime.Store;

    public FakeAds Ads { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    /// <summary>What was reported, as "design:...", "progression:...", "ad:..." lines.</summary>
    public List<string> Events => Analytics.Calls;

    public FakeAppEvents AppEvents { get; } = new();

    public Template AnalyticsTemplate { get; }

    /// <summary>Copies of the analytics object that joined a scene (a copy made ahead counts once it joins).</summary>
    public int AnalyticsCopies { get; private set; }

    public Action<LevelManager>? ConfigureLoader { get; }

    /// <summary>The scene's session controller, of whichever kind the world was made with.</summary>
    public LevelSession Session { get; private set; } = null!;

    public GamePlayManager Gpm => (GamePlayManager)Session;

    public LevelManager Lm { get; private set; } = null!;

    public AnimationHelper FinishLine { get; private set; } = null!;

    public SceneObject Lava { get; private set; } = null!;

    public SceneObject Obstacle { get; private set; } = null!;

    /// <summary>How often a sound has been played.</summary>
    public int Plays(AudioSource? source) =>
        ((SilentAudioBackend)AudioSystem.Of(Runtime).Backend).Played.Count(p => p.Clip == source!.Clip);

    public SceneObject Car(int position) => Lm.playerCars[position]!;

    public SceneObject Start(int level) => Lm.startingPoints[level - 1]!;

    /// <summary>Where every car waits before the loader places it.</summary>
    public static readonly Vector3 Garage = new(-100, 0, 0);

    public static readonly Vector3 FinishAt = new(0, 200, 0), LavaAt = new(0, 300, 0), ObstacleAt = new(0, 400, 0);

    public void Load() => Runtime.LoadSceneNow(GamePlayManager.GamePlayScene);

    public string Scene => Runtime.Scenes.Active!.Name;

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since the scene loaded.</summary>
    public void RunUntilSceneTime(double seconds) =>
        Host.RunUntil(() => Runtime.Time.TimeSinceSceneLoad >= seconds - 1e-6, seconds + 1);

    /// <summary>
    /// Puts <paramref name="who"/> (the driven car unless told) into a track object and runs a frame,
    /// in which the physics world reports the touch.
    /// </summary>
    public void Touch(SceneObject place, SceneObject? who = null)
    {
        who ??= Session.player!;
        // Into the obstacle's top, so that the bodies overlap; right into the triggers.
        who.Transform.Position = place.Transform.Position + (place == Obstacle ? new Vector3(0, 2.2f, 0) : Vector3.Zero);
        Host.RunFrame();
    }

    /// <summary>Takes the car back to the level's start and runs a few frames, so that every touch has ended.</summary>
    public void BackToStart()
    {
        Session.player!.Transform.Position = Start(GameConstants.activeLevel).Transform.Position;
        Host.RunFrames(5);
    }

    /// <summary>Something other than the player's car that can touch the track: a body of its own.</summary>
    public SceneObject Stranger()
    {
        var stranger = Runtime.Scenes.Active!.Create("Stranger");
        stranger.Transform.Position = new Vector3(0, -300, 0);
        stranger.AddComponent<RigidBody>().UseGravity = false;
        stranger.AddComponent<BoxCollider>();
        return stranger;
    }

    private static void AddBox(SceneObject obj, bool trigger)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        box.IsTrigger = trigger;
    }

    private void BuildGamePlay(Scene scene)
    {
        SceneObject Panel(string name, bool active = false)
        {
            var o = scene.Create(name);
            o.SetActive(active);
            return o;
        }
        T With<T>(string name)
            where T : Component, new() => scene.Create(name).AddComponent<T>();
        AudioSource Sound(string name)
        {
            var source = With<AudioSource>(name);
            source.Clip = AudioClip.FromSamples(name, new float[800], 8000);
            return source;
        }
        SceneObject[] Row(string name, int count, bool active) =>
            Enumerable.Range(0, count).Select(i => Panel($"{name}{i}", active)).ToArray();

        var gpm = _controller(scene.Create("GamePlayManager"));
        gpm.mainCam = Panel("MainCamera", true);
        gpm.mainCanvas = Panel("MainCanvas", true);
        gpm.playerCanvas = Panel("PlayerCanvas", true);
        gpm.levelFailPanel = Panel("LevelFailPanel");
        gpm.levelCompletePanel = Panel("LevelCompletePanel");
        gpm.mainMenuPanel = Panel("MainMenuPanel");
        gpm.rateUsPanel = Panel("RateUsPanel");
        gpm.vehiclePanel = Panel("VehiclePanel", true);
        gpm.objectivePanel = Panel("ObjectivePanel");
        gpm.carSelectionPanel = Panel("CarSelectionPanel", true);
        gpm.CSClaimBtn = Panel("CSClaimBtn", true);
        gpm.CSCoinbtn = Panel("CSCoinbtn", true);
        gpm.highlightImg = Row("Highlight", _cars, true);
        gpm.carImg = Row("CarImg", _cars, true);
        gpm.locks = Row("Lock", Math.Max(0, _cars - 1), true);
        gpm.heart = Row("Heart", 3, true);
        gpm.skipBtn = Panel("SkipBtn", true);
        gpm.skipBtn2 = Panel("SkipBtn2", true);
        gpm.playerCurrency = With<Text>("PlayerCurrency");
        gpm.objText = With<Text>("ObjText");
        gpm.levelTxt = With<Text>("LevelTxt");
        gpm.CScoinTxt = With<Text>("CScoinTxt");
        gpm.lostITbtn = Panel("LostItBtn");
        gpm.gemCollect = Sound("GemCollect");
        gpm.carHit = Sound("CarHit");
        gpm.levelCompletion = Sound("LevelCompletion");
        gpm.levelFailure = Sound("LevelFailure");
        if (gpm is GamePlayManager six)
            six.analyticsObject = AnalyticsTemplate;

        var lm = scene.Create("LevelManager").AddComponent<LevelManager>();
        lm.levels = Row("Level", LevelObjects, false);
        lm.startingPoints = Enumerable.Range(0, LevelObjects).Select(i =>
        {
            var start = scene.Create($"Start{i}");
            start.Transform.Position = new Vector3(10 * i, 1, 5);
            start.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f * (i + 1));
            return start;
        }).ToArray();
        lm.playerCars = Enumerable.Range(0, _cars).Select(i =>
        {
            var car = Panel($"Car{i}");
            car.Tag = AnimationHelper.PlayerTag;
            car.Transform.Position = Garage;
            car.AddComponent<RigidBody>().UseGravity = false;
            car.AddComponent<BoxCollider>();
            return car;
        }).ToArray();
        lm.skyboxes = [new Material(name: "Dawn"), new Material(name: "Dusk")];
        gpm.lm = lm;
        ConfigureLoader?.Invoke(lm);

        // Far from every start point, so that only a test that puts the car there touches them.
        var finish = scene.Create("FinishLine");
        finish.Transform.Position = FinishAt;
        AddBox(finish, trigger: true);
        FinishLine = finish.AddComponent<AnimationHelper>();
        FinishLine.isEndLine = true;
        FinishLine.anim = finish.AddComponent<Animator>();
        FinishLine.confettiParticles = [Panel("Confetti0"), Panel("Confetti1")];

        Lava = scene.Create("Lava");
        Lava.Tag = LavaTrigger.LavaTag;
        Lava.Transform.Position = LavaAt;
        AddBox(Lava, trigger: true);
        Lava.AddComponent<LavaTrigger>();

        Obstacle = scene.Create("Obstacle");
        Obstacle.Tag = Game.Play.Obstacle.ObstacleTag;
        Obstacle.Transform.Position = ObstacleAt;
        AddBox(Obstacle, trigger: false);
        Obstacle.AddComponent<Obstacle>();

        Session = gpm;
        Lm = lm;
    }
}

internal sealed class FakeAds : AdService
{
    public enum Answer
    {
        Reward,
        Fail,
        Hold,
    }

    public Answer Next { get; set; } = Answer.Reward;

    public Action? HeldReward { get; private set; }

    public int BannerHides { get; private set; }

    public void showRewardedVideo(Action onRewarded, Action onFailed)
    {
        HeldReward = onRewarded;
        if (Next == Answer.Reward)
            onRewarded();
        else if (Next == Answer.Fail)
            onFailed();
    }

    public void hideBannerView() => BannerHides++;
}

/// <summary>Calls <see cref="Joined"/> when its object comes alive in a scene.</summary>
internal sealed class JoinCounter : Component
{
    public Action? Joined { get; set; }

    protected override void OnSceneLoad() => Joined?.Invoke();
}
