using System.Numerics;
using Dockside.Engine;

namespace Dockside.Vendor.Ump;

/// <summary>
/// The simulated consent platform's object: it owns the engine's <see cref="ConsentInformation"/>,
/// steps it every frame on real time, runs its answers on a worker thread and draws its consent
/// form as a dialog above the game (sorting order <see cref="SortingOrder"/>). It lives on its
/// own root object, <see cref="ObjectName"/>, kept across scene loads; a second one destroys itself.
/// Headless, the dialog answers itself as the settings say, or waits for the input script's taps.
/// The scene builder makes it with <see cref="Create"/> (UmpWiring.cs).
/// </summary>
public sealed partial class UmpPlatform : MonoBehaviour
{
    internal const string ObjectName = "[UMP]";
    internal const int SortingOrder = 10002;

    internal UmpSettings settings = UmpSettings.Defaults;

    private ConsentInformation? _info;
    private ConsentDialog? _dialog;
    private bool _duplicate;
    private int _autoAnswerFrame = -1;

    internal ConsentInformation Info => _info ??= new ConsentInformation(settings, RequireEngine.Prefs);

    protected override void Awake()
    {
        foreach (var other in RequireEngine.FindObjectsOfType<UmpPlatform>(includeInactive: true))
        {
            if (other == this || other.IsDestroyed || other._duplicate) continue;
            if (other._info is not null || other._dialog is not null)
            {
                _duplicate = true;
                RequireEngine.DestroyImmediate(gameObject);
                return;
            }
        }
        _dialog = new ConsentDialog(gameObject, consent => Info.AnswerForm(consent, RunOnWorker));
        _ = Info;
    }

    protected override void Update()
    {
        var info = Info;
        if (info.Pump(Time.unscaledTimeAsDouble, RunOnWorker))
        {
            _dialog?.Open();
            _autoAnswerFrame = settings.Answer == UmpAutoAnswer.None ? -1 : Time.frameCount + 1;
        }
        if (_dialog is { IsOpen: true } && !info.FormOnScreen) _dialog.Close();
        if (_autoAnswerFrame >= 0 && Time.frameCount >= _autoAnswerFrame && info.FormOnScreen)
        {
            _autoAnswerFrame = -1;
            _dialog?.Close();
            info.AnswerForm(settings.Answer switch
            {
                UmpAutoAnswer.Consent => true,
                UmpAutoAnswer.Decline => false,
                _ => null,
            }, RunOnWorker);
        }
    }

    /// <summary>
    /// Runs an answer on a worker thread and waits for it (up to the timeout), so the answer has
    /// run when the frame goes on. An exception it throws is passed on here, on the main thread.
    /// </summary>
    private static bool RunOnWorker(Action answer)
    {
        var task = Task.Run(answer);
        try
        {
            if (task.Wait(ConsentInformation.AnswerTimeout)) return true;
        }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException!).Throw();
        }
        Debug.LogWarning("Consent platform: an answer is still running on its worker thread; the game goes on without waiting for it.");
        return false;
    }

    /// <summary>The dialog on screen (tests).</summary>
    internal ConsentDialog? Dialog => _dialog;
}

/// <summary>The consent form's dialog: a card with "Consent", "Do not consent" and a close button.</summary>
internal sealed class ConsentDialog
{
    private static readonly Color Ink = Color.FromHex("#1B2233");
    private readonly GameObject _root;

    public ConsentDialog(GameObject canvas, Action<bool?> answer)
    {
        _root = VendorUi.Fill(canvas, "ConsentForm");
        VendorUi.Paint(VendorUi.Fill(_root, "Backdrop"), Color.FromHex("#0B1020CC"));
        var card = VendorUi.Element(_root, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 1000));
        var img = VendorUi.Paint(card, Color.white, 40);
        img.outlineWidth = 4;
        img.outlineColor = Color.FromHex("#C9CFDA");
        VendorUi.Label(VendorUi.Element(card, "Title", new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(820, 110)), "Your privacy choices", 64, Ink, bold: true);
        VendorUi.Label(VendorUi.Element(card, "Message", new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(820, 420)),
            "Dockside and its advertising partners would like to use data from this device to show you personalised ads.", 44, Ink);
        Consent = VendorUi.PushButton(card, "ConsentButton", "Consent", Color.FromHex("#3CC35A"), new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(640, 130), () => answer(true));
        Decline = VendorUi.PushButton(card, "DeclineButton", "Do not consent", Color.FromHex("#6B7488"), new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(640, 130), () => answer(false));
        Dismiss = VendorUi.PushButton(card, "CloseButton", "X", Color.FromHex("#2A3142"), new Vector2(1f, 1f), new Vector2(-24, -24), new Vector2(100, 100), () => answer(null));
        _root.SetActive(false);
    }

    public Button Consent { get; }
    public Button Decline { get; }
    public Button Dismiss { get; }
    public bool IsOpen => _root.activeSelf;
    public void Open() => _root.SetActive(true);
    public void Close() => _root.SetActive(false);
}
