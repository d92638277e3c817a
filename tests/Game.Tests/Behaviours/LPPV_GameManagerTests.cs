/*
 * Checks that the manager shows the vehicle matching the stored selection and that `LoadLevel`
 * picks scenes by position. `Load` stores the selection, builds a scene with four vehicles and a
 * manager, and runs one frame for the manager to act. The selection is static state that outlives
 * a test, so the class joins a shared collection and `Dispose` puts the selection back to the
 * sedan.
 */
using DriveDash.Engine.Core;
using DriveDash.Game.Behaviours;
using DriveDash.Game.Services;

namespace DriveDash.Game.Tests.Behaviours;

/// <summary>
/// Tests in one xUnit collection don't run in parallel with each other, which keeps them from
/// overwriting the static selection.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LPPV_GameManagerTests : IDisposable
{
    /// <summary>
    /// The order matches the selection numbers 0 to 3 and the manager's fields assigned in `Load`.
    /// </summary>
    private static readonly string[] Kinds = ["Sedan", "Sports", "Utility", "Bus"];

    private readonly HeadlessHost _host = new();

    public void Dispose() => VehicleSelection.SelectedType = VehicleSelection.Sedan;

    /// <summary>
    /// `missing` is the index of a field left null on the manager; the vehicle itself still exists
    /// and is returned, so its state can be checked. The default −1 matches no index and leaves
    /// none out.
    /// </summary>
    private (LPPV_GameManager Manager, SceneObject[] Vehicles) Load(int selected, bool[] activeAtStart, int missing = -1)
    {
        // Must come before the scene loads, since the manager reads the selection while starting
        // up.
        VehicleSelection.SelectedType = selected;
        LPPV_GameManager manager = null!;
        var vehicles = new SceneObject[4];
        _host.Runtime.Scenes.Register("FreeDrive", scene =>
        {
            for (var i = 0; i < 4; i++)
            {
                vehicles[i] = scene.Create(Kinds[i]);
                vehicles[i].SetActive(activeAtStart[i]);
            }
            manager = scene.Create("Manager").AddComponent<LPPV_GameManager>();
            manager.sedan = missing == 0 ? null : vehicles[0];
            manager.sports = missing == 1 ? null : vehicles[1];
            manager.utility = missing == 2 ? null : vehicles[2];
            manager.bus = missing == 3 ? null : vehicles[3];
        });
        _host.Runtime.LoadSceneNow("FreeDrive");
        _host.RunFrame();
        return (manager, vehicles);
    }

    private static bool[] Shown(SceneObject[] vehicles) => [.. vehicles.Select(v => v.ActiveSelf)];

    [Theory]
    [InlineData(0, new[] { false, false, false, true }, new[] { true, false, false, false })]
    [InlineData(1, new[] { true, true, true, true }, new[] { false, true, false, false })]
    [InlineData(2, new[] { true, true, false, true }, new[] { false, false, true, false })]
    [InlineData(3, new[] { false, false, false, false }, new[] { false, false, false, true })]
    [InlineData(4, new[] { true, true, true, true }, new[] { false, false, false, false })]
    [InlineData(-1, new[] { true, false, true, false }, new[] { false, false, false, false })]
    public void OnlyTheVehicleOfTheSelectedTypeIsShownAndAnUnknownTypeHidesThemAll(int selected, bool[] before, bool[] after)
    {
        var (_, vehicles) = Load(selected, before);
        Assert.Equal(after, Shown(vehicles));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void WithOneVehicleMissingNoneIsSwitched(int missing)
    {
        // Sports is selected but starts hidden, so a manager that switched the vehicles it does
        // have would change this array and fail the test.
        bool[] before = [true, false, true, true];
        var (_, vehicles) = Load(1, before, missing);
        Assert.Equal(before, Shown(vehicles));
    }

    [Fact]
    public void LoadLevelGoesToTheSceneAtThatPositionAndAPositionOutsideTheListLoadsNothing()
    {
        var (manager, _) = Load(0, [true, true, true, true]);
        // Registered after "FreeDrive", which makes it position 1; 5 and −1 then fall outside the
        // two-scene list.
        _host.Runtime.Scenes.Register("CarSelection", _ => { });

        manager.LoadLevel(5);
        manager.LoadLevel(-1);
        // Frames are run before looking, so that a load taking effect during a frame would be
        // noticed.
        _host.RunFrames(2);
        Assert.Equal("FreeDrive", _host.Runtime.Scenes.Active!.Name);

        manager.LoadLevel(1);
        _host.RunFrames(2);
        Assert.Equal("CarSelection", _host.Runtime.Scenes.Active!.Name);
    }
}
