/*
 * Builds the main menu in code: SetUp makes the 3D stage and its models first, then one canvas
 * whose panels are created up front and afterwards switched on or off. Build order matters twice:
 * the dialog has to join the canvas after the other panels to draw over them, and the costume
 * panel can be wired only once the models and the dialog exist. The private Build methods lay out
 * cards and hand objects and handlers to components (CharacterSelection, DateMaster,
 * PrivacyPolicy, DialogScript) that run the panels from then on. MenuStage supplies the backdrop
 * and the turntable that the models hang under, so they turn with it.
 */
using System.Globalization;
using System.Numerics;
using DriveDash.Content.Kit;
using DriveDash.Content.Rider;
using DriveDash.Engine.Animation;
using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Behaviours;
using DriveDash.Game.Menus;
using DriveDash.Game.Services;
using DriveDash.Game.Settings;
using DriveDash.Game.State;

namespace DriveDash.Content.Menus;

/// <summary>
/// The main menu, the game's front door: the rider turning on a stage; the coin balance; the main
/// panel (Play, Costumes, Demos, Settings, Controls, Quit); the costume panel beside it; the
/// settings and controls panels; the daily reward, which opens by itself when a reward is due; the
/// privacy panel, shown until the player has accepted the policy; and the dialog panel that every
/// message of the menus uses. Every panel is reachable by keyboard and gamepad.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>Reference units kept clear at the bottom for the ad banner (it is 115 units tall on a 4:3 window).</summary>
    public const float BannerClearance = 150;

    private static readonly Color Secondary = Color.FromHex("#D8DEE9");

    public static void SetUp(Scene scene)
    {

        // The camera looks 1.6 units to the left of this point, so the stage appears right of
        // centre and leaves the left side free for the panels.
        var stage = MenuStage.Build(scene, new Vector3(1.2f, 0, 0));
        // Built without the accessory, so a change of the suit slot's material is enough to show
        // another costume's colour on this figure, with no mesh to swap.
        var menuRider = RiderModel.Build(scene, RiderModel.Costume(1), stage.Transform, "Menu rider", withAccessory: false);
        menuRider.Transform.LocalScale = new Vector3(1.5f);
        var costumeStand = SceneKit.Empty(scene, "Costume stand", stage.Transform);
        // Filled in the order of RiderModel.Costumes, so index 0 is costume 1. CharacterSelection
        // gets this list and the suit materials as parallel lists; keep both in that order.
        var costumeModels = new List<SceneObject?>();
        foreach (var costume in RiderModel.Costumes)
        {
            var model = RiderModel.Build(scene, costume, costumeStand.Transform, $"Costume {costume.Number}");
            model.Transform.LocalScale = new Vector3(1.5f);
            model.SetActive(false);
            costumeModels.Add(model);
        }

        var canvas = UiBuilder.AddCanvas(scene, "Menu canvas");
        var root = canvas.SceneObject;
        var click = root.AddComponent<AudioSource>();
        click.Clip = ClipGenerator.Click();
        // A strip across the top: the anchors span the parent's width, so a width delta of 0 means
        // full width, and the height is 290. The subtitle ends at 226 + 60 = 286, just inside it.
        var header = UiBuilder.AddImage(root, "Header", new Color(0.05f, 0.07f, 0.12f, 0.55f));
        header.Rect.AnchorMin = Vector2.Zero;
        header.Rect.AnchorMax = new Vector2(1, 0);
        header.Rect.Pivot = new Vector2(0.5f, 0);
        header.Rect.AnchoredPosition = Vector2.Zero;
        header.Rect.SizeDelta = new Vector2(0, 290);
        // Lets the pointer pass through the strip, which is decoration.
        header.RaycastTarget = false;
        UiKit.Label(root, "Title", "DriveDash", 150, UiAnchor.TopLeft, new Vector2(80, 50), new Vector2(900, 180), UiKit.Gold, TextAlign.Left);
        UiKit.Label(root, "Subtitle", "Drive, dodge the lava, grab the coins.", 42, UiAnchor.TopLeft, new Vector2(86, 226), new Vector2(900, 60), align: TextAlign.Left);
        CoinBalance(root);

        var links = root.AddComponent<SceneLinks>();

        // The main panel: one column on the left, clear of the banner at the bottom.
        var main = UiBuilder.AddPanel(root, "Main panel");
        main.AddComponent<FocusScope>();
        var costumePanel = UiBuilder.AddPanel(root, "Costume panel");
        // The component is added now but gets its fields in BuildCostumePanel, after the dialog
        // has been made.
        var selection = costumePanel.AddComponent<CharacterSelection>();
        var settings = SettingsPanels.BuildSettings(root, main);
        // The close action has to hide the very panel this call returns, which a lambda written
        // here could not refer to yet. An empty action goes in and the real one is set below, once
        // the panel exists.
        var controls = SettingsPanels.BuildControls(root, () => { });
        // Labels and actions are parallel arrays: entry i of one belongs to entry i of the other,
        // so add, remove or move entries in both.
        string[] labels = ["Play", "Costumes", "Demos", "Settings", "Controls", "Quit"];
        Action[] actions =
        [
            links.ToLevelSelection,
            () =>
            {
                click.Play();
                main.SetActive(false);
                costumePanel.SetActive(true);
            },
            links.ToDemos,
            settings.open,
            () =>
            {
                main.SetActive(false);
                controls.SetActive(true);
            },
            scene.Runtime.RequestQuit,
        ];
        // Play is larger than the rest, and the 28 extra units make room for it: Play covers 310
        // to 428, Costumes starts at 310 + 100 + 28 = 438, and Quit ends at 838 + 84 = 922. A
        // seventh button would push the column 100 units further down.
        for (var i = 0; i < labels.Length; i++)
        {
            var big = i == 0;
            UiKit.Button(main, $"{labels[i]} button", labels[i], actions[i], UiAnchor.TopLeft, new Vector2(80, 310 + (i * 100) + (big ? 0 : 28)), new Vector2(big ? 420 : 380, big ? 118 : 84), big ? 60 : 40, big ? null : Secondary);
        }
        // BuildControls puts a FocusScope on the panel and stores the Back button in it, which is
        // why neither lookup is checked for null. Replacing the handler on that button covers the
        // empty action passed in above.
        var controlsScope = controls.GetComponent<FocusScope>()!;
        controlsScope.Back!.OnClick = () =>
        {
            controls.SetActive(false);
            main.SetActive(true);
        };

        // The costume stand and the menu rider share the turntable's centre and would overlap if
        // both were visible. This switch shows the stand and hides the rider while the costume
        // panel is open. It lives on its own object, not on the panel it watches.
        var showStand = scene.Create("Costume stand switch").AddComponent<ShownWithPanel>();
        showStand.panel = costumePanel;
        showStand.shown.Add(costumeStand);
        showStand.hidden.Add(menuRider);

        // The privacy panel is added after the daily reward, so it lies on top when both are open.
        BuildDailyReward(scene, root);
        BuildPrivacy(scene, root);
        // The dialog draws over everything: every message of the menus goes through it.
        var dialog = BuildDialog(root);
        // Filling the costume panel last does not raise it above the dialog: the panel itself
        // joined the canvas earlier, and only its children are added here.
        BuildCostumePanel(costumePanel, selection, click, costumeModels, menuRider, main, dialog);
    }

    /// <summary>
    /// Puts the coin icon and the balance at the top right. The label starts empty, and
    /// CoinBalanceText writes into it. The text is left-aligned in a box whose left edge is 40 +
    /// 326 = 366 units from the right, so it starts 14 units after the icon however many digits it
    /// has.
    /// </summary>
    private static void CoinBalance(SceneObject root)
    {
        var coinIcon = UiBuilder.AddImage(root, "Coin icon", Color.White, texture: Icons.Coin);
        coinIcon.Rect.Place(UiAnchor.TopRight, new Vector2(-380, 48), new Vector2(64, 64));
        var coins = UiKit.Label(root, "Coins", "", 46, UiAnchor.TopRight, new Vector2(-40, 48), new Vector2(326, 64), UiKit.Gold, TextAlign.Left);
        root.AddComponent<CoinBalanceText>().Target = coins;
    }

    /// <summary>
    /// Builds the shared message box and returns its script. Callers write their message into
    /// dialogText, which is blank until then.
    /// </summary>
    private static DialogScript BuildDialog(SceneObject root)
    {
        var (panel, card) = UiKit.Dialog(root, "Dialog", new Vector2(1000, 420));
        var dialog = panel.AddComponent<DialogScript>();
        dialog.dialogText = UiKit.Label(card, "Message", "", 46, UiAnchor.Top, new Vector2(0, 50), new Vector2(880, 220));
        var ok = UiKit.Button(card, "Dialog OK button", "OK", dialog.scaleDown, UiAnchor.Bottom, new Vector2(0, -40), new Vector2(280, 96), 44);
        // The animator sits on the card, so the backdrop behind it keeps its size while the card
        // scales between 5% and full size in 0.35 seconds. The flag's name has to match the one
        // DialogScript uses.
        var animator = card.AddComponent<Animator>();
        animator.AddBool("complete").Over(0.35f, Easing.InQuad).ScaleTo(card.Transform, new Vector3(0.05f, 0.05f, 1), Vector3.One);
        // The Back key takes the same route as a click on OK, so both ways of closing run
        // scaleDown.
        panel.AddComponent<FocusScope>().Back = ok;
        return dialog;
    }

    /// <summary>
    /// Connects CharacterSelection to everything it controls, then builds the card whose buttons
    /// call it. The selection component must already be on the panel, and the models must be in
    /// costume order.
    /// </summary>
    private static void BuildCostumePanel(SceneObject panel, CharacterSelection selection, AudioSource click, List<SceneObject?> models, SceneObject menuRider, SceneObject main, DialogScript dialog)
    {
        selection.btnSound = click;
        selection.characters = models;
        selection.mmPanel = main;
        selection.mmPlayerMat = menuRider;
        // These are the shared, cached suit materials, one per costume, and the same instances the
        // costume models wear. Assign them to a renderer; changing a colour on one would recolour
        // every rider that uses it.
        selection.playerMaterials = [.. RiderModel.Costumes.Select(c => (Material?)RiderModel.Material(c, RiderModel.SuitSlot))];
        selection.dialog = dialog.SceneObject;
        selection.dialogTxt = dialog.dialogText;

        var card = UiBuilder.AddPanel(panel, "Costume card", UiKit.PanelColour, 28);
        card.GetComponent<RectTransform>()!.Place(UiAnchor.TopLeft, new Vector2(60, 300), new Vector2(620, 600));
        selection.costumeTxt = UiKit.Label(card, "Costume name", "", 64, UiAnchor.Top, new Vector2(0, 30), new Vector2(580, 84), UiKit.Gold);
        var priceRow = UiBuilder.AddPanel(card, "Price row");
        priceRow.GetComponent<RectTransform>()!.Place(UiAnchor.Top, new Vector2(0, 126), new Vector2(580, 70));
        var padlock = UiBuilder.AddImage(priceRow, "Padlock", Color.White, texture: Icons.Lock);
        padlock.Rect.Place(UiAnchor.Left, new Vector2(110, 0), new Vector2(64, 64));
        selection.lockImg = padlock.SceneObject;
        // The coin beside the price hangs under the padlock: both show only while the costume is locked.
        var coin = UiBuilder.AddImage(padlock.SceneObject, "Price coin", Color.White, texture: Icons.Coin);
        coin.Rect.Place(UiAnchor.Left, new Vector2(90, 0), new Vector2(56, 56));
        selection.price = UiKit.Label(priceRow, "Price", "", 50, UiAnchor.Left, new Vector2(270, 0), new Vector2(260, 64), UiKit.Gold, TextAlign.Left);

        UiKit.Button(card, "Previous costume button", "<", selection.prevCar, UiAnchor.TopLeft, new Vector2(40, 226), new Vector2(120, 96), 56, Secondary);
        UiKit.Button(card, "Next costume button", ">", selection.nextCar, UiAnchor.TopRight, new Vector2(-40, 226), new Vector2(120, 96), 56, Secondary);
        // Unlock and Select have the same place and size, between the two arrows, so the layout
        // works with one of them visible at a time. CharacterSelection holds both objects for that
        // purpose.
        selection.unlockBtn = UiKit.Button(card, "Unlock button", "Unlock", selection.unlockCharacter, UiAnchor.Top, new Vector2(0, 226), new Vector2(260, 96), 44).SceneObject;
        selection.selectBtn = UiKit.Button(card, "Select button", "Select", selection.selectCostume, UiAnchor.Top, new Vector2(0, 226), new Vector2(260, 96), 44).SceneObject;
        var ride = UiKit.Button(card, "Ride button", "Ride", selection.toLevelSelection, UiAnchor.Top, new Vector2(0, 350), new Vector2(540, 110), 54, Color.FromHex("#8AC926"));
        var back = UiKit.Button(card, "Costume back button", "Back", selection.backToMMPanel, UiAnchor.Top, new Vector2(0, 480), new Vector2(300, 84), 40, Secondary);
        var scope = panel.AddComponent<FocusScope>();
        scope.Back = back;
        // Ride gets the focus when the panel opens, so a keyboard or gamepad player can start at
        // once with the costume shown.
        scope.FirstFocus = ride;
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds the seven-day reward panel, which stays hidden until DateMaster opens it.
    /// </summary>
    private static void BuildDailyReward(Scene scene, SceneObject root)
    {
        var (panel, card) = UiKit.Dialog(root, "Daily reward panel", new Vector2(1560, 640));
        card.GetComponent<RectTransform>()!.Place(UiAnchor.Top, new Vector2(0, 120), new Vector2(1560, 640));
        // DateMaster sits on an object of its own because the panel it opens starts hidden.
        var reward = scene.Create("Daily reward").AddComponent<DateMaster>();
        reward.rewardPanel = panel;
        UiKit.Label(card, "Title", "Daily Reward", 72, UiAnchor.Top, new Vector2(0, 30), new Vector2(1200, 90), UiKit.Gold);
        for (var day = 1; day <= 7; day++)
        {
            var tile = UiBuilder.AddImage(card, $"Day {day}", Color.FromHex(day == 7 ? "#E76F51" : "#2A9D8F"), 18);
            // Tiles are 190 wide and start every 212 units, which leaves gaps of 22. Day 7 starts
            // at 50 + 6 * 212 = 1322 and ends at 1512, inside the card's 1560.
            tile.Rect.Place(UiAnchor.TopLeft, new Vector2(50 + ((day - 1) * 212), 160), new Vector2(190, 250));
            UiKit.Label(tile.SceneObject, "Day label", $"Day {day.ToString(CultureInfo.InvariantCulture)}", 36, UiAnchor.Top, new Vector2(0, 14), new Vector2(180, 46));
            if (day == 7)
            {
                // Day 7 gives a car, so its text is fixed here; days 1 to 6 take theirs from
                // DateMaster.RewardText.
                UiKit.Label(tile.SceneObject, "Reward", "A car!", 40, UiAnchor.Center, new Vector2(0, 30), new Vector2(180, 60), Color.White);
            }
            else
            {
                var icon = UiBuilder.AddImage(tile.SceneObject, "Coin", Color.White, texture: Icons.Coin);
                icon.Rect.Place(UiAnchor.Center, new Vector2(0, -4), new Vector2(72, 72));
                UiKit.Label(tile.SceneObject, "Reward", DateMaster.RewardText(day), 40, UiAnchor.Bottom, new Vector2(0, -16), new Vector2(180, 54), UiKit.Gold);
            }
            // The border: a dark cover on the days still to come and the days claimed; today's is lifted.
            var border = UiBuilder.AddImage(tile.SceneObject, "Border", new Color(0, 0, 0, 0.45f), 18);
            border.RaycastTarget = false;
            // Both lists grow together, so index day - 1 finds a day's tile and its cover.
            reward.dailyRewards.Add(tile.SceneObject);
            reward.rewardsBorders.Add(border.SceneObject);
        }
        var claim = UiKit.Button(card, "Claim button", "Claim", reward.claimDailyReward, UiAnchor.Bottom, new Vector2(-170, -40), new Vector2(300, 100), 48, Color.FromHex("#8AC926"));
        // Later hides the panel without calling DateMaster, so nothing is claimed.
        var later = UiKit.Button(card, "Later button", "Later", () => panel.SetActive(false), UiAnchor.Bottom, new Vector2(170, -40), new Vector2(300, 100), 44, Secondary);
        var scope = panel.AddComponent<FocusScope>();
        scope.FirstFocus = claim;
        scope.Back = later;
    }

    private static void BuildPrivacy(Scene scene, SceneObject root)
    {
        // Starts visible, unlike the other dialogs, so PrivacyPolicy has to take it down instead
        // of opening it.
        var (panel, card) = UiKit.Dialog(root, "Privacy panel", new Vector2(1300, 660), active: true);
        panel.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.8f);
        card.GetComponent<RectTransform>()!.Place(UiAnchor.Top, new Vector2(0, 110), new Vector2(1300, 660));
        var policy = scene.Create("Privacy").AddComponent<PrivacyPolicy>();
        policy.privacyPanel = panel;
        policy.privacyLink = GameSettings.Current.PrivacyPolicyLink;
        policy.analyticsObject = GameServices.AnalyticsObject;
        UiKit.Label(card, "Title", "Your privacy", 68, UiAnchor.Top, new Vector2(0, 30), new Vector2(1100, 86), UiKit.Gold);
        UiKit.Label(
            card,
            "Summary",
            "DriveDash keeps your progress on this computer and sends play statistics (levels started, finished, rewards) to improve the game. The ads may be personalised if you accept; if you decline they are not, and we ask again next time.",
            36,
            UiAnchor.Top,
            new Vector2(0, 130),
            new Vector2(1140, 260));
        UiKit.Button(card, "Privacy policy link", "Read the privacy policy", policy.visitWebsite, UiAnchor.Top, new Vector2(0, 400), new Vector2(560, 76), 36, UiKit.Sky);
        UiKit.Button(card, "Decline button", "Decline", policy.declinePolicy, UiAnchor.Bottom, new Vector2(-200, -40), new Vector2(320, 100), 44, Secondary);
        var accept = UiKit.Button(card, "Accept button", "Accept", policy.acceptPolicy, UiAnchor.Bottom, new Vector2(200, -40), new Vector2(320, 100), 48, Color.FromHex("#8AC926"));
        // No Back button is named here, so the scope offers no shortcut past the choice between
        // Accept and Decline.
        var scope = panel.AddComponent<FocusScope>();
        scope.FirstFocus = accept;
    }
}

/// <summary>The menus' 3D set: a sky, a sun, the ground and a round stage whose turntable turns.</summary>
internal static class MenuStage
{
    /// <summary>Builds the set and returns the turntable, at <paramref name="at"/>; the camera looks <paramref name="aside"/> units to its left and <paramref name="lift"/> above the stage.</summary>
    public static SceneObject Build(Scene scene, Vector3 at, float aside = 1.6f, float lift = 1.25f, float distance = 6.8f)
    {
        // Render settings are looked up by runtime, not by scene, so each menu backdrop sets the
        // sky and the ambient light itself.
        var settings = RenderSettings.For(scene.Runtime);
        settings.Skybox = Material.Sky(Color.FromHex("#1D3557"), Color.FromHex("#F4A261"), Color.FromHex("#2B2D42"), "Menu sky");
        settings.AmbientIntensity = 0.65f;
        SceneKit.Sun(scene, new Vector3(-0.5f, -0.8f, -0.6f), Color.FromHex("#FFE8C8"), 0.95f);
        // For the main menu, with its stage at x = 1.2, the camera stands at (-0.4, 2.3, 6.8) and
        // aims at (-0.4, 1.25, 0), a slight look downwards.
        SceneKit.MainCamera(scene, at + new Vector3(-aside, lift + 1.05f, distance), at + new Vector3(-aside, lift, 0), 45f);
        SceneKit.Visual(scene, "Ground", MeshBuilder.Plane(400, 400), SceneKit.Lit("#3D405B", "Menu ground"), position: new Vector3(0, -0.02f, 0));
        // The cylinder is centred on its height: 0.2 tall at 0.08, it reaches from the ground at
        // -0.02 up to 0.18, the height at which the turntable is placed. Change these numbers
        // together or the models will float or sink.
        SceneKit.Visual(scene, "Stage", MeshBuilder.Cylinder(2.2f, 0.2f, 48), SceneKit.Lit("#E9ECEF", "Stage"), position: at + new Vector3(0, 0.08f, 0));
        // An empty object that carries the rotation: what is parented to it turns, while the stage
        // mesh stands still. At 24 degrees per second a full turn takes 15 seconds.
        var turntable = SceneKit.Empty(scene, "Turntable", position: at + new Vector3(0, 0.18f, 0), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        turntable.AddComponent<Spinner>().DegreesPerSecond = 24f;
        return turntable;
    }
}
