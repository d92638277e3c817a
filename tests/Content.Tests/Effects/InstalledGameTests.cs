using DriveDash.Content.Scenes;
using DriveDash.Engine.Core;
using DriveDash.Game.Services;
using DriveDash.Game.State;
using DriveDash.Platform;
using DriveDash.Platform.Ads;

namespace DriveDash.Content.Tests.Effects;

/// <summary>
/// A headless host with the game's services installed on a fresh data folder (ads offline) and
/// its scenes registered, as the app starts them; the services go and the folder is removed when
/// the test ends.
/// </summary>
public abstract class InstalledGameTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drivedash-game-");

    protected InstalledGameTests()
    {
        GameConstants.ResetForNewRun();
        GameServices.Uninstall();
        PlatformServices.Install(Host.Runtime, _folder.FullName, new AdSimulationSettings { Network = NetworkMode.Offline });
        GameContent.RegisterScenes(Host.Runtime);
    }

    protected HeadlessHost Host { get; } = new();

    /// <summary>Loads the gameplay scene at its first level.</summary>
    protected void LoadFirstLevel()
    {
        Host.Runtime.Store.SetInt(GameConstants.unlockedLevels, 1);
        Host.Runtime.LoadSceneNow(GamePlay.Name);
    }

    public void Dispose()
    {
        GameServices.Uninstall();
        _folder.Delete(recursive: true);
        GC.SuppressFinalize(this);
    }
}
