/*
 * Runs the costume panel in a headless menu scene and checks browsing, unlocking, selecting and
 * leaving for level selection. World assembles the panel, its widgets and a rider, lets the caller
 * seed the store and then loads the scene; the tests call the panel's public methods and read back
 * visibility, texts, the store and GameConstants. The set-up callback assigns the two fields, so
 * they are null until World has been called. GameConstants is shared by the whole process, which
 * is why the class belongs to the non-parallel collection.
 */
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Menus;
using DriveDash.Game.State;

namespace DriveDash.Game.Tests.Menus;

[Collection(GameStateCollection.Name)]
public sealed class CharacterSelectionTests
{
    private CharacterSelection _panel = null!;
    private MeshRenderer _menuRider = null!;

    private MenuWorld World(Action<Engine.Storage.KeyValueStore>? stored = null)
    {
        var world = new MenuWorld(scene =>
        {
            var mm = scene.Create("Main panel");
            var obj = scene.Create("Costume panel");
            _panel = obj.AddComponent<CharacterSelection>();
            for (var i = 0; i < 5; i++)
                _panel.characters.Add(scene.Create($"Costume {i + 1}", obj.Transform));
            _panel.lockImg = scene.Create("Lock", obj.Transform);
            _panel.selectBtn = scene.Create("Select", obj.Transform);
            _panel.unlockBtn = scene.Create("Unlock", obj.Transform);
            _panel.price = scene.Create("Price", obj.Transform).AddComponent<Text>();
            _panel.costumeTxt = scene.Create("Name", obj.Transform).AddComponent<Text>();
            _panel.dialog = scene.Create("Dialog");
            _panel.dialog.SetActive(false);
            _panel.dialogTxt = _panel.dialog.AddComponent<Text>();
            _panel.mmPanel = mm;
            var rider = scene.Create("Menu rider");
            _menuRider = rider.AddComponent<MeshRenderer>();
            // Two slots let the selection test show that the suit goes into the first and the
            // visor stays.
            _menuRider.Materials = [new Material(name: "old suit"), new Material(name: "visor")];
            _panel.mmPlayerMat = rider;
            for (var i = 1; i <= 5; i++)
                _panel.playerMaterials.Add(new Material(name: $"suit {i}"));
            // The main panel starts hidden, so finding it active later proves that selecting a
            // costume opened it.
            mm.SetActive(false);
        });
        // Seeding has to come before Load, so that coins and ownership are already stored when the
        // panel starts.
        stored?.Invoke(world.Store);
        return world.Load();
    }

    /// <summary>
    /// Steps forward only and relies on the wrap after 5: going from 4 to 3 passes 5, 1 and 2. The
    /// number must be from 1 to 5, as the loop would not end for another one.
    /// </summary>
    private void ShowCostume(int number)
    {
        while (_panel.currentCharacter != number)
            _panel.nextCar();
    }

    /// <summary>
    /// True only when lock and unlock button are shown and the select button is hidden. False
    /// therefore means that at least one of the three differs.
    /// </summary>
    private bool Locked => _panel.lockImg!.ActiveSelf && _panel.unlockBtn!.ActiveSelf && !_panel.selectBtn!.ActiveSelf;

    [Fact]
    public void TheStartShowsCostumeOneAndBrowsingWrapsAtBothEnds()
    {
        World();
        Assert.Equal(1, _panel.currentCharacter);
        Assert.Equal("Wind Master", _panel.costumeTxt!.Value);
        Assert.False(Locked);

        _panel.prevCar();
        Assert.Equal(5, _panel.currentCharacter);
        // Listing the active costumes, rather than testing the fifth alone, also proves that the
        // other four are off.
        Assert.Equal(["Costume 5"], _panel.characters.Where(c => c!.ActiveSelf).Select(c => c!.Name));
        Assert.Equal("Yellow Ripper", _panel.costumeTxt.Value);
        Assert.Equal("20000", _panel.price!.Value);
        Assert.True(Locked);

        _panel.nextCar();
        Assert.Equal(1, _panel.currentCharacter);
        Assert.Equal("", _panel.price.Value);
        Assert.False(Locked);
    }

    /// <summary>
    /// The two rows lie on either side of the price of 5000: one coin short changes nothing, and
    /// the exact amount unlocks and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(4999, false)]
    [InlineData(5000, true)]
    public void UnlockingFrostManNeedsItsFullPriceAndTakesIt(int coins, bool unlocks)
    {
        var world = World(s => s.SetInt(GameConstants.currency, coins));
        ShowCostume(2);

        _panel.unlockCharacter();

        Assert.True(_panel.dialog!.ActiveSelf);
        Assert.Equal(unlocks ? "Congratulations You Have Unlocked the Frost Man Costume!" : "You Dont have Enough Coins to Buy this Costume!", _panel.dialogTxt!.Value);
        // Costume n is stored under car key n - 1, so costume 2 is written to car1.
        Assert.Equal(unlocks ? 1 : 0, world.Store.GetInt("car1"));
        Assert.Equal(unlocks ? 0 : 4999, world.Store.GetInt(GameConstants.currency));
        Assert.Equal(!unlocks, Locked);
        Assert.Equal(unlocks ? "" : "5000", _panel.price!.Value);
    }

    [Fact]
    public void ACostumeSharesItsKeyWithAGarageCarBothWays()
    {
        var world = World(s =>
        {
            s.SetInt(GameConstants.currency, 10000);
            s.SetInt("car3", 1); // the garage car at position 3 was bought
        });
        ShowCostume(4);
        Assert.False(Locked); // Black Bolt comes with it

        // Costume 3 maps to key 2, which is still unset here; the stored car3 belongs to costume
        // 4.
        ShowCostume(3);
        Assert.True(Locked);
        _panel.unlockCharacter();
        Assert.Equal("Congratulations You Have Unlocked the Flame Suite Costume!", _panel.dialogTxt!.Value);
        Assert.Equal(1, world.Store.GetInt(GameConstants.carKey(2))); // the garage car at position 2 is owned now
    }

    [Fact]
    public void AStoredTwoIsNotOwnedAndUnlockingCostumeOneDoesNothing()
    {
        // Ownership requires a stored value of exactly 1, so a 2 under costume 4's key leaves it
        // locked.
        World(s => s.SetInt("car3", 2));
        ShowCostume(4);
        Assert.True(Locked);

        ShowCostume(1);
        _panel.unlockCharacter();
        // A hidden dialog rules out both the congratulation and the refusal.
        Assert.False(_panel.dialog!.ActiveSelf);
    }

    [Fact]
    public void ToLevelSelectionPicksTheShownCostumeEvenWhenLocked()
    {
        var world = World();
        // Nothing was seeded, so costume 3 is still locked when it gets picked.
        ShowCostume(3);

        _panel.toLevelSelection();
        // The frame gives the requested scene change time to take effect before the active scene
        // is read.
        world.Host.RunFrame();

        Assert.Equal(3, GameConstants.activeCharacter);
        Assert.Equal("LevelSelection", world.Runtime.Scenes.Active!.Name);
    }

    [Fact]
    public void SelectingPutsTheCostumeOnTheMenuRiderAndGoesBackToTheMainPanel()
    {
        // Key car4 belongs to costume 5, which makes the selected costume an owned one.
        World(s => s.SetInt("car4", 1));
        ShowCostume(5);

        _panel.selectCostume();

        Assert.Equal(5, GameConstants.activeCharacter);
        Assert.Equal(["suit 5", "visor"], _menuRider.Materials.Select(m => m!.Name));
        Assert.True(_panel.mmPanel!.ActiveSelf);
        Assert.False(_panel.SceneObject.ActiveSelf);
    }
}
