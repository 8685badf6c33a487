using System.Globalization;
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Vendor.Review;

/// <summary>
/// The store's in-app review on this device. A request for the review information is answered
/// at its first poll with the error code of the settings (and, without error, the information).
/// A launch opens the store's rating dialog over the game: five stars and "Not now"; the launch
/// ends when the player has tapped one of them. With an answer given in the settings the dialog
/// answers itself at once and never shows (headless runs). The game learns nothing of the answer.
/// </summary>
public sealed class ReviewService : MonoBehaviour
{
    /// <summary>Above every screen of the game: the store's dialog is the platform's, not the game's.</summary>
    public const int DialogSortingOrder = 3000;

    public const string Title = "Enjoying Dockside?";
    public const string Line = "Tap a star to rate it on the store.";
    public const string NotNowLabel = "Not now";

    /// <summary>The error code every request ends with.</summary>
    public ReviewErrorCode requestError;

    /// <summary>Null: the player answers the dialog. Otherwise the dialog answers itself: 0 "not now", 1 to 5 stars.</summary>
    public int? autoAnswer;

    /// <summary>The rating dialog, hidden until a launch.</summary>
    public GameObject dialog = null!;
    public List<Button> stars = new();
    public Button notNow = null!;

    private readonly List<PlayAsyncOperation<VoidResult>> launches = new();
    private readonly List<int> answers = new();

    /// <summary>Requests for the review information so far.</summary>
    public int Requests { get; private set; }

    /// <summary>Launches of the review dialog so far.</summary>
    public int Launches { get; private set; }

    /// <summary>Each answer of the dialog: 0 for "not now", else the stars given.</summary>
    public IReadOnlyList<int> Answers => answers;

    /// <summary>Whether the rating dialog is on screen.</summary>
    public bool IsDialogOpen => dialog.activeSelf;

    protected override void Awake() => dialog.SetActive(false);

    internal PlayAsyncOperation<PlayReviewInfo> Request()
    {
        Requests++;
        var info = new PlayReviewInfo(this);
        return new PlayAsyncOperation<PlayReviewInfo>(op => op.Finish(requestError, info));
    }

    internal PlayAsyncOperation<VoidResult> Launch()
    {
        Launches++;
        var launch = new PlayAsyncOperation<VoidResult>();
        launches.Add(launch);
        // One dialog at a time: a launch while it is open waits for the same answer.
        if (autoAnswer is int answer) Answer(answer);
        else dialog.SetActive(true);
        return launch;
    }

    /// <summary>The player's answer (0 for "not now"): closes the dialog and ends every launch waiting on it.</summary>
    public void Answer(int starsGiven)
    {
        if (launches.Count == 0) return;
        answers.Add(starsGiven);
        dialog.SetActive(false);
        foreach (var launch in launches) launch.Finish(ReviewErrorCode.NoError, VoidResult.Instance);
        launches.Clear();
    }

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
        service.dialog = dialog;
        for (int i = 1; i <= 5; i++)
        {
            int given = i;
            var star = Child(card, "Star" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2((i - 3) * 150, -40), new Vector2(130, 130));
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
        var go = Child(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(820, size * 1.6f));
        var text = go.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.bold = bold;
        text.color = new Color(0.15f, 0.15f, 0.2f);
        return text;
    }
}
