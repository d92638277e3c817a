using System.Numerics;
using DriveDash.Content.Kit;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Demos;

namespace DriveDash.Content.Demos;

/// <summary>
/// The demo hub ("Demos"): a card for every demo of <see cref="DemoCatalog"/> whose scene is in
/// the scene list, with its picture, name and description; a click opens the demo, and Escape in
/// a demo comes back here. Ten cards to a page; a back button (or Escape) leads to the main menu.
/// </summary>
public static class DemosScene
{
    public const string Name = ReturnToHub.DemosScene;

    public const int Columns = 5;

    public const int CardsPerPage = 2 * Columns;

    private static readonly Vector2 CardSize = new(340, 380);
    private const float Gap = 20;
    // Two rows end above the ad banner along the bottom.
    private const float GridTop = 200;

    public static void SetUp(Scene scene)
    {
        var settings = RenderSettings.For(scene.Runtime);
        settings.Skybox = Material.Sky(Color.FromHex("#14213D"), Color.FromHex("#3A506B"), Color.FromHex("#0B132B"), "Hub sky");
        SceneKit.MainCamera(scene, new Vector3(0, 1, 6), Vector3.Zero);

        var canvas = UiBuilder.AddCanvas(scene, "Hub canvas");
        var root = canvas.SceneObject;
        var hub = root.AddComponent<DemoHub>();
        UiKit.Label(root, "Title", "Demos", 100, UiAnchor.Top, new Vector2(0, 24), new Vector2(1200, 120), UiKit.Gold);
        UiKit.Label(root, "Subtitle", "Pick a demo. Escape in a demo brings you back here.", 36, UiAnchor.Top, new Vector2(0, 136), new Vector2(1400, 50), UiKit.Sky);
        UiKit.Button(root, "Back button", "← Menu", hub.Leave, UiAnchor.TopLeft, new Vector2(40, 48), new Vector2(240, 90), 40, Color.FromHex("#D8DEE9"));

        var entries = DemoCatalog.All.Where(e => scene.Runtime.Scenes.Has(e.Scene)).ToList();
        var pages = new List<SceneObject>();
        Button? firstCard = null;
        for (var first = 0; first < entries.Count; first += CardsPerPage)
        {
            var page = UiBuilder.AddPanel(root, $"Page {pages.Count + 1}");
            var onPage = Math.Min(CardsPerPage, entries.Count - first);
            for (var i = 0; i < onPage; i++)
            {
                // Each row is centred, so a short last row sits in the middle.
                var inRow = Math.Min(Columns, onPage - (i / Columns * Columns));
                var card = Card(page, entries[first + i], i % Columns, i / Columns, inRow, hub, scene.Runtime.Log);
                firstCard ??= card;
            }
            pages.Add(page);
        }
        hub.Pages = pages;
        // The arrows, Tab or the stick move the focus between the cards; Enter or A opens one.
        root.AddComponent<FocusScope>().FirstFocus = firstCard;
        if (pages.Count > 1)
        {
            UiKit.Button(root, "Previous page", "←", hub.PreviousPage, UiAnchor.Bottom, new Vector2(-90, -24), new Vector2(140, 64), 44, Color.FromHex("#D8DEE9"));
            UiKit.Button(root, "Next page", "→", hub.NextPage, UiAnchor.Bottom, new Vector2(90, -24), new Vector2(140, 64), 44, Color.FromHex("#D8DEE9"));
        }
    }

    private static Button Card(SceneObject page, DemoEntry entry, int column, int row, int inRow, DemoHub hub, Log log)
    {
        var width = (inRow * CardSize.X) + ((inRow - 1) * Gap);
        var x = (-width / 2) + (column * (CardSize.X + Gap));
        var y = GridTop + (row * (CardSize.Y + Gap));

        var card = UiBuilder.AddButton(page, $"{entry.Scene} card", "", () => hub.Open(entry.Scene), cornerRadius: 20);
        card.Rect.Place(UiAnchor.Top, new Vector2(x + (CardSize.X / 2), y), CardSize);
        card.NormalColor = UiKit.PanelColour;
        card.HoverColor = Color.FromHex("#2B3A55");
        card.PressedColor = Color.FromHex("#1B2838");

        var pictureSize = new Vector2(CardSize.X - 24, (CardSize.X - 24) * 9 / 16);
        var texture = DemoPictures.For(entry, log);
        var picture = UiBuilder.AddImage(card.SceneObject, "Picture", texture is null ? Color.FromHex("#3A506B") : Color.White, 12, texture);
        picture.RaycastTarget = false;
        picture.Rect.Place(UiAnchor.Top, new Vector2(0, 12), pictureSize);
        if (picture.Texture is null)
            UiKit.Label(picture.SceneObject, "Initial", entry.Title[..1], 110, UiAnchor.Center, Vector2.Zero, pictureSize, UiKit.Gold);

        UiKit.Label(card.SceneObject, "Name", entry.Title, 40, UiAnchor.Top, new Vector2(0, pictureSize.Y + 22), new Vector2(CardSize.X - 24, 50), UiKit.Gold);
        var text = UiKit.Label(card.SceneObject, "Description", entry.Description, 22, UiAnchor.Top, new Vector2(0, pictureSize.Y + 76), new Vector2(CardSize.X - 32, 118));
        text.Alignment = TextAlign.Center;
        return card;
    }
}
