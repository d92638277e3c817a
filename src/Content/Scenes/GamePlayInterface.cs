/*
 * Builds the gameplay screen's interface objects in code and stores the ones that change during
 * play in the session controller's fields, while button clicks call back into the controller.
 * Build runs once from top to bottom: display, driving controls, then panels, handing the
 * completion screens of the long series and the garage to two helpers that fill further controller
 * fields and return their panel roots. Those roots are collected at the end for the components
 * that react to open panels. Car pictures, names and per-car objects are matched by position in
 * the car catalogue, so the lists must keep the same order.
 */
using System.Globalization;
using System.Numerics;
using DriveDash.Content.Cars;
using DriveDash.Content.Kit;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Play.Interface;
using DriveDash.Game.Play;
using DriveDash.Game.Services;
using DriveDash.Game.State;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Content.Scenes;

/// <summary>
/// The gameplay scene's interface, wired to the session controller: the coin balance, the level
/// number, the three hearts, the garage and skip buttons; the driving controls with the reverse
/// button; the failure, completion, leave-for-menu, rating and message panels; the car offer;
/// the "next level" button; and the garage with a tile per car.
/// </summary>
public static class GamePlayInterface
{
    /// <summary>The completion card sits a little above the centre, so that it and the "Next Level" button
    /// under it both stay clear of the ad banner, which the long series keeps up.</summary>
    private static readonly Vector2 CompletionCardOffset = new(0, -60);

    /// <summary>
    /// Expects a controller that already exists, since its methods are bound to buttons here and
    /// its fields are filled here. It has to run before DrivingDisplay.Build, which hangs the
    /// clock, progress bar and speed on the main canvas set below. The pictures are indexed by
    /// catalogue position, and a list shorter than the catalogue leaves the garage tiles and large
    /// pictures past its end without a texture.
    /// </summary>
    public static void Build(Scene scene, LevelSession gpm, IReadOnlyList<ITexture> pictures)
    {
        var cars = CarCatalog.All;

        // ---- the display during play ----
        var hud = UiBuilder.AddCanvas(scene, "Main canvas", 0);
        gpm.mainCanvas = hud.SceneObject;
        // Offsets count from the anchor with x to the right and y downwards, so things anchored at
        // the right or bottom take negative values to stay on screen: here 32 in and 32 down from
        // the top left corner.
        var coinChip = Chip(hud.SceneObject, "Coin chip", UiAnchor.TopLeft, new Vector2(32, 32), new Vector2(340, 96));
        Icon(coinChip, "Coin icon", Icons.Coin, UiAnchor.Left, new Vector2(20, 0), 64);
        gpm.playerCurrency = UiKit.Label(coinChip, "Coin balance", "0", 54, UiAnchor.Left, new Vector2(100, 0), new Vector2(230, 80), UiKit.Gold, TextAlign.Left);
        var levelChip = Chip(hud.SceneObject, "Level chip", UiAnchor.Top, new Vector2(0, 32), new Vector2(300, 96));
        UiKit.Label(levelChip, "Level caption", "LEVEL", 32, UiAnchor.Left, new Vector2(28, 0), new Vector2(130, 60), UiKit.Sky, TextAlign.Left);
        gpm.levelTxt = UiKit.Label(levelChip, "Level number", "1", 60, UiAnchor.Right, new Vector2(-28, 0), new Vector2(130, 80), Color.White, TextAlign.Right);
        var hearts = new SceneObject?[GamePlayManager.Lives];
        // Hearts are placed from the right edge but indexed from left to right. With three lives
        // the x offsets are -212, -126 and -40, and a step of 86 leaves a gap of 10 between icons
        // 76 wide.
        for (var i = 0; i < hearts.Length; i++)
            hearts[i] = Icon(hud.SceneObject, $"Heart {i + 1}", Icons.Heart, UiAnchor.TopRight, new Vector2(-40 - ((hearts.Length - 1 - i) * 86), 44), 76).SceneObject;
        gpm.heart = hearts;

        // ---- the driving controls, hidden at the finish line ----
        var controls = scene.Create("Player canvas");
        // The controller gets the root of all driving controls, so switching this one object hides
        // or shows everything parented to it.
        gpm.playerCanvas = controls;
        var panel = VehicleControlPanel.Build(controls, null);
        panel.WheelRule = ReverseSteering.Rule;
        controls.AddComponent<ControlsFollowPlayer>().Panel = panel;
        controls.AddComponent<DrivingControlsKeeper>().panel = panel;
        var reverseCanvas = UiBuilder.AddCanvas(scene, "Reverse canvas", 1);
        // The reverse button needs its own canvas, and parenting that canvas to the controls makes
        // it disappear and return together with them.
        reverseCanvas.SceneObject.Transform.SetParent(controls.Transform, keepWorld: false);
        // The reverse flag is read when the button is pressed, not when it is built, so a press
        // flips the current state even if something else changed it in between.
        var reverse = UiKit.Button(reverseCanvas.SceneObject, "Reverse button", "Reverse: off", () => gpm.toggleReverse(!GameConstants.isReverseOn), UiAnchor.BottomLeft, new Vector2(60, -560), new Vector2(300, 96), 38, Color.FromHex("#D8DEE9"));
        reverse.SceneObject.AddComponent<ReverseButtonLabel>().Label = UiBuilder.LabelOf(reverse);

        // ---- panels ----
        var panels = UiBuilder.AddCanvas(scene, "Panels canvas", 10).SceneObject;
        // The keyboard and gamepad reach whichever panel buttons a pointer could press.
        panels.AddComponent<FocusScope>();
        // The garage panel is built further down, so the button starts without a handler and gets
        // one once the panel exists.
        var garageButton = UiKit.Button(hud.SceneObject, "Garage button", "Garage", null, UiAnchor.TopRight, new Vector2(-40, 150), new Vector2(240, 84), 38);
        // The click only asks for a rewarded ad and names the reward; the skipping itself is left
        // to the controller. The button's scene object is kept there too, so that it can be shown
        // or hidden.
        gpm.skipBtn = UiKit.Button(hud.SceneObject, "Skip button", "Skip level »", () => gpm.ShowRewardedAd(GamePlayManager.SkipLevelReward), UiAnchor.TopRight, new Vector2(-40, 250), new Vector2(240, 84), 34, Color.FromHex("#D8DEE9")).SceneObject;

        // A dialog comes as a pair: the panel root, which is what gets switched on and off and
        // listed for the covering logic, and the card, which carries the contents. Mixing them up
        // would leave part of a dialog on screen.
        var (fail, failCard) = UiKit.Dialog(panels, "Level fail panel", new Vector2(980, 620));
        gpm.levelFailPanel = fail;
        UiKit.Label(failCard, "Title", "Level Failed", 96, UiAnchor.Top, new Vector2(0, 50), new Vector2(900, 120), Color.FromHex("#FF6B6B"));
        UiKit.Label(failCard, "Hint", "Keep clear of obstacles and lava.", 40, UiAnchor.Top, new Vector2(0, 190), new Vector2(900, 60));
        UiKit.Button(failCard, "Retry button", "Retry", gpm.restartGame, UiAnchor.Bottom, new Vector2(-230, -170), new Vector2(360, 110), 48);
        // This doesn't leave the level directly but opens the confirmation panel below, whose
        // "Yes" button is the one bound to the exit.
        UiKit.Button(failCard, "Menu button", "Menu", () => gpm.toggleConfirmPanel(true), UiAnchor.Bottom, new Vector2(230, -170), new Vector2(360, 110), 48, Color.FromHex("#D8DEE9"));
        gpm.skipBtn2 = UiKit.Button(failCard, "Skip button 2", "Skip this level » (video)", () => gpm.ShowRewardedAd(GamePlayManager.SkipLevelReward), UiAnchor.Bottom, new Vector2(0, -40), new Vector2(820, 96), 38, Color.FromHex("#8FD3FF")).SceneObject;

        var (menu, menuCard) = UiKit.Dialog(panels, "Main menu panel", new Vector2(860, 440));
        gpm.mainMenuPanel = menu;
        UiKit.Label(menuCard, "Question", "Leave for the main menu?", 60, UiAnchor.Top, new Vector2(0, 70), new Vector2(800, 100));
        UiKit.Button(menuCard, "Yes button", "Yes", gpm.toMainMenu, UiAnchor.Bottom, new Vector2(-200, -60), new Vector2(320, 110), 48);
        UiKit.Button(menuCard, "No button", "No", () => gpm.toggleConfirmPanel(false), UiAnchor.Bottom, new Vector2(200, -60), new Vector2(320, 110), 48, Color.FromHex("#D8DEE9"));

        SceneObject complete;
        // Stays null for the short series, whose car offer is nested in the completion card and
        // needs no entry of its own in the list of covering panels.
        SceneObject? standaloneOffer = null;
        // The controller's type decides the completion layout. Both branches must set the
        // completion panel and the vehicle panel on the controller, and must leave the completion
        // root in the local used at the end.
        if (gpm is GamePlayManager2 series24)
        {
            (complete, standaloneOffer) = BuildLongSeriesCompletion(panels, series24, pictures);
        }
        else
        {
            var (completePanel, completeCard) = UiKit.Dialog(panels, "Level complete panel", new Vector2(1320, 720), offset: CompletionCardOffset);
            complete = completePanel;
            gpm.levelCompletePanel = complete;
            UiKit.Label(completeCard, "Title", "Level Complete!", 96, UiAnchor.Top, new Vector2(0, 40), new Vector2(1200, 120), UiKit.Gold);
            UiKit.Label(completeCard, "Reward", "+300 coins", 52, UiAnchor.TopLeft, new Vector2(60, 220), new Vector2(520, 70), Color.White, TextAlign.Left);
            Icon(completeCard, "Reward coin", Icons.Coin, UiAnchor.TopLeft, new Vector2(330, 222), 64);
            UiKit.Button(completeCard, "Triple coins button", "Triple coins » (video)", () => gpm.ShowRewardedAd(GamePlayManager.TripleCoinsReward), UiAnchor.TopLeft, new Vector2(60, 330), new Vector2(520, 110), 40);
            // The offer is a child of the completion card here, so hiding it with "No thanks"
            // leaves the title, reward and triple coins button in place. It takes the right side:
            // 1320 - 50 - 620 puts its left edge at 650, past the left column, which ends at 60 +
            // 520 = 580.
            var offer = UiBuilder.AddPanel(completeCard, "Vehicle panel", new Color(1, 1, 1, 0.06f), 20);
            offer.GetComponent<RectTransform>()!.Place(UiAnchor.TopRight, new Vector2(-50, 190), new Vector2(620, 480));
            gpm.vehiclePanel = offer;
            UiKit.Label(offer, "Offer caption", "A free car for you!", 44, UiAnchor.Top, new Vector2(0, 16), new Vector2(580, 60), UiKit.Sky);
            var offerPicture = UiBuilder.AddImage(offer, "Offered car", Color.White, 12);
            offerPicture.Rect.Place(UiAnchor.Top, new Vector2(0, 78), new Vector2(384, 240));
            var offerName = UiKit.Label(offer, "Offered car name", "", 34, UiAnchor.Top, new Vector2(0, 322), new Vector2(580, 46));
            // One picture and one label serve all cars in this layout, so the view receives the
            // complete picture and name lists along with the controller and can pick by position.
            var view = offer.AddComponent<OfferedCarView>();
            (view.Controller, view.Picture, view.NameText, view.Pictures, view.Names) = (gpm, offerPicture, offerName, pictures, CarNames);
            UiKit.Button(offer, "Claim button", "Claim » (video)", () => gpm.ShowRewardedAd(GamePlayManager.ClaimOfferedCarReward), UiAnchor.BottomLeft, new Vector2(24, -20), new Vector2(330, 90), 36);
            UiKit.Button(offer, "No thanks button", "No thanks", () => gpm.toggleUnlockPanel(false), UiAnchor.BottomRight, new Vector2(-24, -20), new Vector2(220, 90), 34, Color.FromHex("#D8DEE9"));
        }

        // Placed on the panels canvas and not inside a completion card, so one button serves both
        // series and doesn't depend on which card is open.
        var next = UiKit.Button(panels, "Next level button", "Next Level »", gpm.gotoLevelSelection, UiAnchor.Bottom, new Vector2(0, -110), new Vector2(520, 110), 50);
        // Starts switched off; the controller holds the object and can bring it up when the level
        // is over.
        next.SceneObject.SetActive(false);
        gpm.lostITbtn = next.SceneObject;
        var banner = UiKit.Label(panels, "Completion banner", "Level Complete!", 120, UiAnchor.Top, new Vector2(0, 220), new Vector2(1600, 160), UiKit.Gold);
        banner.SceneObject.AddComponent<CompletionBanner>().Controller = gpm;
        // Hidden by making its colour transparent while the object stays switched on, because the
        // component that handles the banner sits on this same object. The gold is kept and only
        // the alpha drops to zero.
        banner.Color = banner.Color.WithAlpha(0);

        var (rate, rateCard) = UiKit.Dialog(panels, "Rate us panel", new Vector2(860, 440));
        gpm.rateUsPanel = rate;
        UiKit.Label(rateCard, "Question", "Enjoying DriveDash?", 64, UiAnchor.Top, new Vector2(0, 60), new Vector2(800, 100), UiKit.Gold);
        UiKit.Label(rateCard, "Ask", "Tell others with a rating.", 38, UiAnchor.Top, new Vector2(0, 160), new Vector2(800, 60));
        UiKit.Button(rateCard, "Rate button", "Rate", gpm.RateUs, UiAnchor.Bottom, new Vector2(-200, -50), new Vector2(320, 110), 48);
        UiKit.Button(rateCard, "Later button", "Later", () => gpm.toggleRatePanel(false), UiAnchor.Bottom, new Vector2(200, -50), new Vector2(320, 110), 48, Color.FromHex("#D8DEE9"));

        var garage = BuildGarage(panels, gpm, cars, pictures);
        // The garage opens by switching its panel on directly, with no call to the controller.
        garageButton.OnClick = () => garage.SetActive(true);

        // The panel lists of this component and the next are filled only at the end, when every
        // dialog they refer to has been created.
        var cover = controls.AddComponent<ControlsCoveredByPanels>();
        cover.Panel = panel;
        // The reverse button is on a separate canvas and not part of the control panel, so it has
        // to be named on its own.
        cover.Extra = reverseCanvas.SceneObject;
        var hold = controls.AddComponent<CarHeldWhileBrowsing>();

        // The message box comes last, so it shows above every other panel.
        var (message, messageCard) = UiKit.Dialog(panels, "Objective panel", new Vector2(980, 420));
        gpm.objectivePanel = message;
        var messageText = UiKit.Label(messageCard, "Message", "", 48, UiAnchor.Top, new Vector2(0, 50), new Vector2(880, 200));
        gpm.objText = messageText;
        // Closes the box by switching it off directly; the controller isn't told.
        UiKit.Button(messageCard, "OK button", "OK", () => message.SetActive(false), UiAnchor.Bottom, new Vector2(0, -44), new Vector2(300, 104), 48);
        // A new dialog that should count as covering the controls must be added to both variants
        // of this list. They differ only in the long series' separate offer panel.
        cover.Panels = standaloneOffer is null ? [fail, menu, complete, rate, garage, message] : [fail, menu, complete, standaloneOffer, rate, garage, message];
        // The pause interface is built here and the panels it returns are appended, so this must
        // follow the assignment above, which would otherwise overwrite them.
        cover.Panels = [.. cover.Panels, .. PausePanel.Build(scene, gpm, hud.SceneObject)];
        // A shorter list on purpose of use: only the garage and the message box count for this
        // component, not the failure, completion or pause panels.
        hold.Panels = [garage, message];
    }

    /// <summary>
    /// The completion screens of the 24-level series: the offer panel (<see cref="LevelSession.vehiclePanel"/>),
    /// shown at a completion with no car on offer, and the completion panel with the offered car's
    /// picture (one picture per garage position in <see cref="LevelSession.levelCompletionCarImg"/>,
    /// the controller shows the one on offer) and the claim button.
    /// </summary>
    private static (SceneObject Complete, SceneObject Offer) BuildLongSeriesCompletion(SceneObject panels, GamePlayManager2 gpm, IReadOnlyList<ITexture> pictures)
    {
        // This method sets the controller's completion fields itself; the two roots are returned
        // only so that Build can list them among the covering panels.
        var (complete, card) = UiKit.Dialog(panels, "Level complete panel", new Vector2(1320, 720), offset: CompletionCardOffset);
        gpm.levelCompletePanel = complete;
        UiKit.Label(card, "Title", "Level Complete!", 96, UiAnchor.Top, new Vector2(0, 40), new Vector2(1200, 120), UiKit.Gold);
        UiKit.Label(card, "Reward", "+300 coins", 52, UiAnchor.TopLeft, new Vector2(60, 220), new Vector2(520, 70), Color.White, TextAlign.Left);
        Icon(card, "Reward coin", Icons.Coin, UiAnchor.TopLeft, new Vector2(330, 222), 64);
        UiKit.Button(card, "Triple coins button", "Triple coins » (video)", () => gpm.ShowRewardedAd(LevelSession.TripleCoinsReward), UiAnchor.TopLeft, new Vector2(60, 330), new Vector2(520, 110), 40);
        var showcase = UiBuilder.AddPanel(card, "Offered car showcase", new Color(1, 1, 1, 0.06f), 20);
        showcase.GetComponent<RectTransform>()!.Place(UiAnchor.TopRight, new Vector2(-50, 190), new Vector2(620, 480));
        UiKit.Label(showcase, "Offer caption", "A free car for you!", 44, UiAnchor.Top, new Vector2(0, 16), new Vector2(580, 60), UiKit.Sky);
        // One slot per car, with the index equal to the garage position. The loop starts at 1, so
        // slot 0 stays null and readers of the array must allow for that. With 24 cars, slots 1 to
        // 23 are filled.
        var images = new SceneObject?[CarCatalog.All.Count];
        for (var position = 1; position < images.Length; position++)
        {
            // A missing picture gives an image without a texture. The name needs no such check,
            // because names and slots both come from the same catalogue.
            var picture = UiBuilder.AddImage(showcase, $"Completion car {position}", Color.White, 12, position < pictures.Count ? pictures[position] : null);
            picture.Rect.Place(UiAnchor.Top, new Vector2(0, 78), new Vector2(384, 240));
            // The name is a child of the picture, so the two are switched together. Anchored at
            // the bottom and pushed 50 down, it hangs below the picture: its top is at 78 + 240 +
            // 50 - 46 = 322 within the showcase, just above the claim button at 370.
            UiKit.Label(picture.SceneObject, "Name", CarNames[position], 34, UiAnchor.Bottom, new Vector2(0, 50), new Vector2(580, 46));
            // All these pictures share one place, so each starts hidden and the right one is
            // switched on by its slot.
            picture.SceneObject.SetActive(false);
            images[position] = picture.SceneObject;
        }
        gpm.levelCompletionCarImg = images;
        UiKit.Button(showcase, "Claim button", "Claim » (video)", () => gpm.ShowRewardedAd(LevelSession.ClaimOfferedCarReward), UiAnchor.Bottom, new Vector2(0, -20), new Vector2(420, 90), 36);

        // Unlike in the short series, the offer panel is a dialog of its own beside the completion
        // panel, so it repeats the title, reward and triple coins button instead of relying on the
        // other card.
        var (offer, offerCard) = UiKit.Dialog(panels, "Vehicle panel", new Vector2(980, 560));
        gpm.vehiclePanel = offer;
        UiKit.Label(offerCard, "Title", "Level Complete!", 96, UiAnchor.Top, new Vector2(0, 40), new Vector2(900, 120), UiKit.Gold);
        UiKit.Label(offerCard, "Reward", "+300 coins", 52, UiAnchor.Top, new Vector2(-40, 190), new Vector2(400, 70), Color.White);
        Icon(offerCard, "Reward coin", Icons.Coin, UiAnchor.Top, new Vector2(170, 192), 64);
        UiKit.Button(offerCard, "Triple coins button", "Triple coins » (video)", () => gpm.ShowRewardedAd(LevelSession.TripleCoinsReward), UiAnchor.Bottom, new Vector2(-200, -60), new Vector2(520, 110), 40);
        UiKit.Button(offerCard, "Close button", "Close", () => gpm.toggleUnlockPanel(false), UiAnchor.Bottom, new Vector2(300, -60), new Vector2(240, 110), 40, Color.FromHex("#D8DEE9"));
        return (complete, offer);
    }

    /// <summary>
    /// Fills the controller's garage arrays and buttons and returns the panel root for opening and
    /// covering. Tiles, highlights and large pictures use the catalogue position; the locks are
    /// shifted by one.
    /// </summary>
    private static SceneObject BuildGarage(SceneObject panels, LevelSession gpm, IReadOnlyList<CarDesign> cars, IReadOnlyList<ITexture> pictures)
    {
        var (garage, card) = UiKit.Dialog(panels, "Car selection panel", new Vector2(1780, 960));
        gpm.carSelectionPanel = garage;
        UiKit.Label(card, "Title", "Garage", 80, UiAnchor.TopLeft, new Vector2(50, 24), new Vector2(600, 100), UiKit.Gold, TextAlign.Left);

        const int columns = 6;
        var tileSize = new Vector2(170, 112);
        var highlights = new SceneObject?[cars.Count];
        var bigPictures = new SceneObject?[cars.Count];
        // The first car has no lock, hence one slot fewer than there are cars. The catalogue must
        // hold at least one car, as an array can't have a negative length.
        var locks = new SceneObject?[cars.Count - 1];
        for (var i = 0; i < cars.Count; i++)
        {
            // The click handler needs its own copy. A for loop has a single variable shared by all
            // handlers, so using it directly would make every tile report the final count instead
            // of its own position.
            var position = i;
            var tile = new SceneObject($"Tile {i}");
            tile.Transform.SetParent(card.Transform, keepWorld: false);
            // Tiles fill rows of six from the left, 190 apart across and 150 down. Tile 7 is in
            // column 1 of row 1, at x = 50 + 190 = 240 and y = 160 + 150 = 310. The sixth column
            // ends at 1170, short of the large picture, which starts at 1780 - 60 - 520 = 1200.
            tile.AddComponent<RectTransform>().Place(UiAnchor.TopLeft, new Vector2(50 + ((i % columns) * 190), 160 + ((i / columns) * 150)), tileSize);
            var highlight = UiBuilder.AddImage(tile, "Highlight", UiKit.Gold, 16);
            // Negative margins make the highlight reach 8 beyond the tile on each side. As it is
            // added before the button, the button covers its middle and only a gold frame shows.
            highlight.Rect.Stretch(-8, -8, -8, -8);
            highlight.SceneObject.SetActive(false);
            highlights[i] = highlight.SceneObject;
            var button = UiBuilder.AddButton(tile, "Tile button", "", () => gpm.showCarSelection(position), cornerRadius: 12);
            button.Rect.Stretch();
            button.Texture = pictures.Count > i ? pictures[i] : null;
            (button.NormalColor, button.HoverColor, button.PressedColor) = (Color.White, new Color(0.85f, 0.9f, 1f), new Color(0.7f, 0.7f, 0.7f));
            // Players see numbers from 1, while the code and the controller count from 0.
            UiKit.Label(tile, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), 26, UiAnchor.BottomLeft, new Vector2(10, -6), new Vector2(60, 34), Color.White, TextAlign.Left);
            if (i > 0)
            {
                var padlock = Icon(tile, "Lock", Icons.Lock, UiAnchor.TopRight, new Vector2(-6, 6), 48);
                // The lock of car i is in slot i - 1, so car 5 uses slot 4. Code that switches
                // locks must apply the same shift.
                locks[i - 1] = padlock.SceneObject;
            }

            // The large pictures lie on top of one another at the right of the card, all hidden at
            // first, so that showing a car means switching one on and the previous one off.
            var big = UiBuilder.AddImage(card, $"Car picture {i}", Color.White, 18, pictures.Count > i ? pictures[i] : null);
            big.Rect.Place(UiAnchor.TopRight, new Vector2(-60, 150), new Vector2(520, 325));
            big.SceneObject.SetActive(false);
            bigPictures[i] = big.SceneObject;
        }
        gpm.highlightImg = highlights;
        gpm.carImg = bigPictures;
        gpm.locks = locks;

        var name = UiKit.Label(card, "Car name", "", 46, UiAnchor.TopRight, new Vector2(-60, 490), new Vector2(520, 64));
        var selectedName = name.SceneObject.AddComponent<SelectedCarName>();
        (selectedName.Controller, selectedName.Names) = (gpm, CarNames);
        var price = new SceneObject("Price");
        price.Transform.SetParent(card.Transform, keepWorld: false);
        price.AddComponent<RectTransform>().Place(UiAnchor.TopRight, new Vector2(-60, 570), new Vector2(520, 80));
        Icon(price, "Price coin", Icons.Coin, UiAnchor.Left, new Vector2(150, 0), 56);
        gpm.CScoinTxt = UiKit.Label(price, "Price text", "", 50, UiAnchor.Left, new Vector2(220, 0), new Vector2(280, 70), UiKit.Gold, TextAlign.Left);
        // Takes the same rectangle as the price row, which is why both are handed to the component
        // below that deals with them as a pair.
        var owned = UiKit.Label(card, "Owned text", "Owned", 44, UiAnchor.TopRight, new Vector2(-60, 570), new Vector2(520, 80), Color.FromHex("#06D6A0"));
        gpm.CSCoinbtn = UiKit.Button(card, "Buy button", "Buy", gpm.buyUnlockCar, UiAnchor.TopRight, new Vector2(-60, 670), new Vector2(520, 110), 48).SceneObject;
        var row = card.AddComponent<GaragePriceRow>();
        (row.Controller, row.Price, row.Owned) = (gpm, price, owned.SceneObject);
        // Has the same rectangle as the buy button and is added after it, so it lies on top
        // whenever both are on. The controller holds the two objects separately to switch between
        // them.
        gpm.CSClaimBtn = UiKit.Button(card, "Claim car button", "Unlock » (video)", () => gpm.ShowRewardedAd(GamePlayManager.ClaimSelectedCarReward), UiAnchor.TopRight, new Vector2(-60, 670), new Vector2(520, 110), 44, Color.FromHex("#8FD3FF")).SceneObject;
        // Only closes the panel. The car was already reported to the controller when its tile was
        // pressed, so nothing is passed on here.
        UiKit.Button(card, "Drive button", "Drive", () => garage.SetActive(false), UiAnchor.BottomRight, new Vector2(-60, -40), new Vector2(320, 104), 48, Color.FromHex("#06D6A0"));
        return garage;
    }

    /// <summary>
    /// Built anew from the catalogue on each read, in catalogue order, so an index here is a garage
    /// position.
    /// </summary>
    private static string[] CarNames => [.. CarCatalog.All.Select(c => c.Name)];

    /// <summary>
    /// Returns the panel's scene object so that callers can use it as the parent of icons and
    /// labels, whose anchors then refer to the chip and not to the screen.
    /// </summary>
    private static SceneObject Chip(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var chip = UiBuilder.AddPanel(parent, name, new Color(0.08f, 0.1f, 0.14f, 0.72f), 24);
        chip.GetComponent<RectTransform>()!.Place(anchor, position, size);
        return chip;
    }

    /// <summary>
    /// Draws a square, untinted picture and returns the image; callers that need to switch it take
    /// its scene object.
    /// </summary>
    private static Image Icon(SceneObject parent, string name, ITexture texture, Vector2 anchor, Vector2 position, float size)
    {
        var image = UiBuilder.AddImage(parent, name, Color.White, 0, texture);
        image.Rect.Place(anchor, position, new Vector2(size, size));
        // Lets pointer presses pass through to what lies beneath. Without it, a padlock would
        // block presses on the corner of its garage tile.
        image.RaycastTarget = false;
        return image;
    }
}
