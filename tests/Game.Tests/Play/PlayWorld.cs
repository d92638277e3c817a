using System.Numerics;
using System.Reflection;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Storage;
using DriveDash.Game.Play;
using DriveDash.Game.Play.Pending;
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

    public PlayWorld(int cars = 24, float frameSeconds = 0.02f, Action<LevelManager>? loader = null)
    {
        GameConstants.ResetForNewRun();
        _cars = cars;
        ConfigureLoader = loader;
        Host = new HeadlessHost(frameSeconds, new RuntimeOptions { Seed = 11 });
        ServiceHub.Ads = Ads;
        ServiceHub.Analytics = Analytics;
        ServiceHub.AppEvents = AppEvents;
        AnalyticsTemplate = new Template("AnalyticsObject", () =>
        {
            AnalyticsCopies++;
            return new SceneObject();
        });
        Runtime.Scenes.Register(GamePlayManager.GamePlayScene, BuildGamePlay);
        Runtime.Scenes.Register(GamePlayManager.MainMenuScene, _ => { });
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public KeyValueStore Store => Runtime.Store;

    public FakeAds Ads { get; } = new();

    public FakeAnalytics Analytics { get; } = new();

    public FakeAppEvents AppEvents { get; } = new();

    public Template AnalyticsTemplate { get; }

    public int AnalyticsCopies { get; private set; }

    public Action<LevelManager>? ConfigureLoader { get; }

    public GamePlayManager Gpm { get; private set; } = null!;

    public LevelManager Lm { get; private set; } = null!;

    public AnimationHelper FinishLine { get; private set; } = null!;

    public SceneObject Lava { get; private set; } = null!;

    public SceneObject Obstacle { get; private set; } = null!;

    public SceneObject Car(int position) => Lm.playerCars[position]!;

    public SceneObject Start(int level) => Lm.startingPoints[level - 1]!;

    /// <summary>Where every car waits before the loader places it.</summary>
    public static readonly Vector3 Garage = new(-100, 0, 0);

    public void Load() => Runtime.LoadSceneNow(GamePlayManager.GamePlayScene);

    public string Scene => Runtime.Scenes.Active!.Name;

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since the scene loaded.</summary>
    public void RunUntilSceneTime(double seconds) =>
        Host.RunUntil(() => Runtime.Time.TimeSinceSceneLoad >= seconds - 1e-6, seconds + 1);

    /// <summary>The car enters a trigger, as the physics world would report it.</summary>
    public void Enter(Component trigger) => Raise(trigger, "OnTriggerEnter", Gpm.player!.GetComponent<TestCollider>()!);

    public void Exit(Component trigger) => Raise(trigger, "OnTriggerExit", Gpm.player!.GetComponent<TestCollider>()!);

    public static void Enter(Component trigger, Collider other) => Raise(trigger, "OnTriggerEnter", other);

    /// <summary>The car collides with a body's object.</summary>
    public void Collide(SceneObject body)
    {
        var car = Gpm.player!;
        foreach (var c in body.Components)
            Raise(c, "OnCollision", new Collision(car, car.GetComponent<TestCollider>(), Vector3.Zero, Vector3.UnitY, Vector3.Zero));
    }

    private static void Raise(Component target, string step, object argument) =>
        target.GetType().GetMethod(step, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.Invoke(target, [argument]);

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
        SceneObject[] Row(string name, int count, bool active) =>
            Enumerable.Range(0, count).Select(i => Panel($"{name}{i}", active)).ToArray();

        var gpm = scene.Create("GamePlayManager").AddComponent<GamePlayManager>();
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
        gpm.gemCollect = With<AudioSource>("GemCollect");
        gpm.carHit = With<AudioSource>("CarHit");
        gpm.levelCompletion = With<AudioSource>("LevelCompletion");
        gpm.levelFailure = With<AudioSource>("LevelFailure");
        gpm.analyticsObject = AnalyticsTemplate;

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
            car.AddComponent<RigidBody>();
            car.AddComponent<TestCollider>();
            return car;
        }).ToArray();
        lm.skyboxes = [new Material("Dawn"), new Material("Dusk")];
        gpm.lm = lm;
        ConfigureLoader?.Invoke(lm);

        var finish = scene.Create("FinishLine");
        FinishLine = finish.AddComponent<AnimationHelper>();
        FinishLine.isEndLine = true;
        FinishLine.anim = finish.AddComponent<Animator>();
        FinishLine.confettiParticles = [Panel("Confetti0"), Panel("Confetti1")];

        Lava = scene.Create("Lava");
        Lava.Tag = LavaTrigger.LavaTag;
        Lava.AddComponent<LavaTrigger>();

        Obstacle = scene.Create("Obstacle");
        Obstacle.Tag = Game.Play.Obstacle.ObstacleTag;
        Obstacle.AddComponent<Obstacle>();

        Gpm = gpm;
        Lm = lm;
    }
}

internal sealed class TestCollider : Collider;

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

/// <summary>Keeps every event as one line: design identifiers as they are, others spelled out.</summary>
internal sealed class FakeAnalytics : AnalyticsService
{
    public List<string> Events { get; } = [];

    public void designEvent(string id) => Events.Add(id);

    public void progressionEvent(string status, string tier1, string tier2, int score) => Events.Add($"{status} {tier1} {tier2} {score}");

    public void adEvent(string action, string adType, string networkName, string placement) => Events.Add($"ad {action} {networkName} {placement}");
}

internal sealed class FakeAppEvents : AppEventsService
{
    public bool isInitialized { get; set; }

    public int Activations { get; private set; }

    public void activateApp() => Activations++;

    public void init(Action onInitComplete)
    {
        isInitialized = true;
        onInitComplete();
    }
}
