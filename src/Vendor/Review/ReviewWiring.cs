/*
 * Builds the store's object in code: a root with its canvas and the ReviewService component, and
 * under it the dialog with a card, two lines of text, five stars and a "not now" button. Create
 * passes the settings and the dialog to the service; Child, Fill and Label make the pieces. A tap
 * calls Answer, which closes the dialog and finishes the launches waiting on it.
 */
using System.Globalization;
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Vendor.Review;

// Host-side wiring a real binding replaces: the store's object with its rating dialog, which the
// scene builder adds to the first scene. The game's wrapper reaches the store only through a
// ReviewManager.

public sealed partial class ReviewService
{
    /// <summary>The service's object with its dialog (kept across scene loads).</summary>
    public static GameObject Create(ReviewSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var root = new GameObject("ReviewService") { DontDestroyOnLoad = true };
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = DialogSortingOrder;

        var dialog = Child(root, "ReviewDialog", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        dialog.GetComponent<RectTransform>()!.Stretch();
        Fill(dialog, new Color(0f, 0f, 0f, 0.55f), 0f);

        var card = Child(dialog, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 600));
        Fill(card, Color.white, 36f);
        Label(card, "Title", Title, 60f, new Vector2(0, 190), bold: true);
        Label(card, "Line", Line, 40f, new Vector2(0, 95), bold: false);

        var service = root.AddComponent<ReviewService>();
        service.requestError = settings.RequestError;
        service.autoAnswer = settings.AutoAnswer;
        // Awake hides the dialog through this field, so it must be set before Awake runs.
        service.dialog = dialog;
        for (int i = 1; i <= 5; i++)
        {
            // A for loop has one variable for all its rounds. Without this copy each star's
            // handler would read i after the loop and answer 6.
            int given = i;
            // Centres run from -300 to 300 in steps of 150; stars 130 wide leave gaps of 20.
            var star = Child(card, "Star" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2((i - 3) * 150, -40), new Vector2(130, 130));
            // The radius is half the star's side of 130, which rounds the square into a disc.
            Fill(star, new Color(1f, 0.78f, 0.1f), 65f);
            Label(star, "Glyph", "\u2605", 90f, Vector2.Zero, bold: false).color = Color.white;
            var button = star.AddComponent<Button>();
            button.onClick += () => service.Answer(given);
            service.stars.Add(button);
        }
        var later = Child(card, "NotNow", new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(360, 100));
        Fill(later, new Color(0.9f, 0.9f, 0.92f), 50f);
        Label(later, "Caption", NotNowLabel, 44f, Vector2.Zero, bold: true);
        service.notNow = later.AddComponent<Button>();
        service.notNow.onClick += () => service.Answer(0);
        return root;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static void Fill(GameObject go, Color color, float radius)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
    }

    private static Text Label(GameObject parent, string name, string content, float size, Vector2 position, bool bold)
    {
        // The box is 1.6 times the font size high: 96 for the title's 60. Its width of 820 leaves
        // 30 on either side of the 880 card.
        var go = Child(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(820, size * 1.6f));
        var text = go.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.bold = bold;
        text.color = new Color(0.15f, 0.15f, 0.2f);
        return text;
    }
}
