using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.State;

namespace DriveDash.Game.Menus;

/// <summary>
/// The costume panel beside the main menu: browses the rider's five costumes one at a time
/// (wrapping at both ends), shows each one's name, price and padlock, unlocks a costume for its
/// price in coins and picks the costume gameplay uses (<see cref="GameConstants.activeCharacter"/>).
/// Costumes 2 to 5 share their stored keys ("car1" to "car4") with the garage cars at positions
/// 1 to 4, so buying either unlocks both. Its start step shows costume 1; every other operation is
/// a button's.
/// </summary>
public sealed class CharacterSelection : Component
{
    public const string LevelSelectionScene = "LevelSelection";
    public const string MainMenuScene = "MainMenu";
    public const string NotEnoughCoins = "You Dont have Enough Coins to Buy this Costume!";

    /// <summary>One costume: its name, price, stored key (through the game state) and unlock message.</summary>
    public sealed record Costume(string Name, int Price, Func<string>? Key, string Message);

    /// <summary>The five costumes, in costume order; the first is always unlocked.</summary>
    public static readonly IReadOnlyList<Costume> Costumes =
    [
        new("Wind Master", 0, null, ""),
        new("Frost Man", 5000, () => GameConstants.car1, "Congratulations You Have Unlocked the Frost Man Costume!"),
        new("Flame Suit", 10000, () => GameConstants.car2, "Congratulations You Have Unlocked the Flame Suite Costume!"),
        new("Black Bolt", 15000, () => GameConstants.car3, "Congratulations You Have Unlocked the Black Bolt Costume!"),
        new("Yellow Ripper", 20000, () => GameConstants.car4, "Congratulations You Have Unlocked the Yellow Ripper Costume!"),
    ];

    public AudioSource? btnSound;
    public List<SceneObject?> characters = [];
    public SceneObject? lockImg;
    public SceneObject? selectBtn;
    public SceneObject? unlockBtn;
    public Text? price;
    public Text? costumeTxt;
    public SceneObject? dialog;
    public Text? dialogTxt;
    public SceneObject? mmPanel;
    public SceneObject? mmPlayerMat;
    public List<Material?> playerMaterials = [];
    public int currentCharacter;

    /// <summary>Whether costume <paramref name="number"/> (1-based) is unlocked: costume 1 always, 2 to 5 when their key holds exactly 1.</summary>
    public static bool IsUnlocked(Engine.Storage.KeyValueStore store, int number) =>
        number < 2 || number > Costumes.Count || store.GetInt(Costumes[number - 1].Key!()) == 1;

    protected override void OnStart() => nextCar();

    public void nextCar()
    {
        btnSound?.Play();
        currentCharacter++;
        if (currentCharacter > characters.Count)
            currentCharacter = 1;
        Show();
    }

    public void prevCar()
    {
        btnSound?.Play();
        currentCharacter--;
        if (currentCharacter <= 0)
            currentCharacter = characters.Count;
        Show();
    }

    public void unlockCharacter()
    {
        if (currentCharacter < 2 || currentCharacter > Costumes.Count)
            return;
        var costume = Costumes[currentCharacter - 1];
        var balance = CoinBalance.Read(Store);
        if (balance < costume.Price)
        {
            Say(NotEnoughCoins);
            return;
        }
        Say(costume.Message);
        // A purchase costs what it says, as the garage's does.
        CoinBalance.Add(Store, -costume.Price);
        Store.SetInt(costume.Key!(), 1);
        Store.Save();
        ShowUnlocked(true);
        if (price is not null)
            price.Value = "";
        Log.Debug($"Costume {currentCharacter} unlocked for {costume.Price} coins.");
    }

    public void selectCostume()
    {
        GameConstants.activeCharacter = currentCharacter;
        mmPanel?.SetActive(true);
        setActiveMaterial();
        SceneObject.SetActive(false);
    }

    public void selectGPCostume()
    {
        GameConstants.activeCharacter = currentCharacter;
        mmPanel?.SetActive(true);
        SceneObject.SetActive(false);
    }

    /// <summary>Puts the active costume's material into the first slot of the main-menu model.</summary>
    public void setActiveMaterial()
    {
        var index = GameConstants.activeCharacter - 1;
        if (mmPlayerMat?.GetComponent<MeshRenderer>() is not { } renderer || index < 0 || index >= playerMaterials.Count)
            return;
        var materials = renderer.Materials;
        if (materials.Length == 0)
            materials = new Material?[1];
        materials[0] = playerMaterials[index];
        renderer.Materials = materials;
    }

    public void backToMMPanel()
    {
        mmPanel?.SetActive(true);
        SceneObject.SetActive(false);
    }

    public void backToMMPanel2() => backToMMPanel();

    public void toLevelSelection()
    {
        GameConstants.activeCharacter = currentCharacter;
        btnSound?.Play();
        Scenes.LoadScene(LevelSelectionScene);
    }

    public void toMainMenu()
    {
        btnSound?.Play();
        Scenes.LoadScene(MainMenuScene);
    }

    private void Show()
    {
        foreach (var model in characters)
            model?.SetActive(false);
        if (currentCharacter >= 1 && currentCharacter <= characters.Count)
            characters[currentCharacter - 1]?.SetActive(true);
        Log.Debug($"Costume panel shows costume {currentCharacter}.");

        if (currentCharacter > Costumes.Count)
        {
            ShowUnlocked(true);
            return;
        }
        var costume = Costumes[currentCharacter - 1];
        var unlocked = IsUnlocked(Store, currentCharacter);
        ShowUnlocked(unlocked);
        if (price is not null)
            price.Value = unlocked ? "" : costume.Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (costumeTxt is not null)
            costumeTxt.Value = costume.Name;
    }

    private void ShowUnlocked(bool unlocked)
    {
        lockImg?.SetActive(!unlocked);
        selectBtn?.SetActive(unlocked);
        unlockBtn?.SetActive(!unlocked);
    }

    private void Say(string message)
    {
        if (dialogTxt is not null)
            dialogTxt.Value = message;
        dialog?.SetActive(true);
    }
}
