/*
 * Builds, in code, the object hierarchies of the managers that outlast the Loading scene.
 * AddPersistentManagers gives each manager its own root through AddRoot, which marks the object to
 * survive scene loads, and connects them by setting their fields. The offline popup comes from
 * BuildOfflinePopup, which returns its hub for the network checker to hold. UiChild and AddText
 * make the nested interface objects, and the finished managers go back to the caller in one
 * CoreManagers record.
 */
using System.Numerics;
using Dockside.Engine;
using Storage;

namespace Dockside;

/// <summary>The managers that the first scene brings and that live for the whole run.</summary>
public sealed record CoreManagers(
    Db Db,
    SceneController SceneController,
    AudioController AudioController,
    NetworkChecker NetworkChecker,
    NetworkCheckerHub NetworkCheckerHub);

/// <summary>Builds the run-long managers into the Loading scene.</summary>
public static class CoreScene
{
    /// <summary>Draw order of the offline popup: above everything, the scene fade included.</summary>
    public const int PopupSortingOrder = 2000;
    /// <summary>Draw order of the scene fade: above every screen of the game.</summary>
    public const int FadeSortingOrder = 1000;

    public const string OfflineTitle = "No Internet Connection";
    public const string OfflineMessage = "Please check your connection and try again.";
    public const string CloseLabel = "Close";

    /// <summary>
    /// Adds, in waking order, the player store, scene flow with its fade, sound with one entry
    /// per <see cref="SoundName"/> (clips made by <paramref name="makeClip"/> from the name), and
    /// the offline watcher with its popup. Every one of them is kept across scene loads.
    /// </summary>
    public static CoreManagers AddPersistentManagers(SceneBuilder b, Func<string, AudioClip> makeClip)
    {
        // The store is added ahead of the audio controller, whose sound switch is read from and
        // written to Db.storage.
        var db = AddRoot(b, "Db").AddComponent<Db>();

        var sceneRoot = AddRoot(b, "SceneController");
        var canvas = sceneRoot.AddComponent<Canvas>();
        canvas.sortingOrder = FadeSortingOrder;
        sceneRoot.AddComponent<RectTransform>().Stretch();
        var fade = UiChild(sceneRoot, "FadeImage").AddComponent<Image>();
        fade.GetComponent<RectTransform>()!.Stretch();
        fade.color = Color.black;
        var sceneController = sceneRoot.AddComponent<SceneController>();
        sceneController.imgFadeUI = fade;
        sceneController.dontDestroyOnLoad = true;

        var audio = AddRoot(b, "AudioController").AddComponent<AudioController>();
        audio.dontDestroyOnLoad = true;
        // Values come in ascending order, from Click (0) to ClickCar (6), so makeClip receives
        // "Click", "Win" and so on, and a new SoundName gets its entry without a change here. The
        // entries must be in the list before the controller's Start, which makes one source per
        // entry it finds. The musics list gets nothing here.
        foreach (var name in Enum.GetValues<SoundName>())
            audio.sounds.Add(new Sounds { name = name, volume = 1f, clip = makeClip(name.ToString()) });

        // Built before the checker, which keeps a reference to the hub.
        var hub = BuildOfflinePopup(b);
        var checker = AddRoot(b, "NetworkChecker").AddComponent<NetworkChecker>();
        checker._networkCheckerHub = hub;

        return new CoreManagers(db, sceneController, audio, checker, hub);
    }

    private static NetworkCheckerHub BuildOfflinePopup(SceneBuilder b)
    {
        var root = AddRoot(b, "NetworkCheckerHub");
        root.AddComponent<Canvas>().sortingOrder = PopupSortingOrder;
        root.AddComponent<RectTransform>().Stretch();

        var dim = UiChild(root, "Dim");
        dim.GetComponent<RectTransform>()!.Stretch();
        dim.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.65f);

        var panel = UiChild(root, "Panel");
        panel.GetComponent<RectTransform>()!.sizeDelta = new Vector2(860, 600);
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = Color.white;
        panelImage.cornerRadius = 40f;
        // At zero scale the panel and its children have no visible size, so activating the root
        // alone shows only the dim layer; the panel's transform is handed to the hub as main.
        panel.transform.localScale = Vector3.Zero;

        AddText(panel, "Title", OfflineTitle, 64f, new Vector2(0, 170), bold: true);
        AddText(panel, "Message", OfflineMessage, 40f, new Vector2(0, 30), bold: false);

        var close = UiChild(panel, "CloseButton");
        var closeRect = close.GetComponent<RectTransform>()!;
        closeRect.sizeDelta = new Vector2(360, 120);
        closeRect.anchoredPosition = new Vector2(0, -180);
        var closeImage = close.AddComponent<Image>();
        closeImage.color = new Color(0.16f, 0.55f, 0.95f);
        closeImage.cornerRadius = 30f;
        var button = close.AddComponent<Button>();
        AddText(close, "Label", CloseLabel, 48f, Vector2.Zero, bold: true).color = Color.white;

        var hub = root.AddComponent<NetworkCheckerHub>();
        hub.main = panel.transform;
        button.onClick += hub.Close;
        // Deactivated last, once the hub is wired, so the popup starts hidden. The checker sits on
        // a separate root and is not switched off with it.
        root.SetActive(false);
        return hub;
    }

    private static GameObject AddRoot(SceneBuilder b, string name)
    {
        var go = b.Add(name);
        go.DontDestroyOnLoad = true;
        return go;
    }

    /// <summary>
    /// The RectTransform is added here because callers fetch it straight away and assume it is not
    /// null.
    /// </summary>
    private static GameObject UiChild(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static Text AddText(GameObject parent, string name, string content, float size, Vector2 position, bool bold)
    {
        var go = UiChild(parent, name);
        var rect = go.GetComponent<RectTransform>()!;
        // The box height follows the font size: the 64 title gets 102.4, the 40 message 64.
        rect.sizeDelta = new Vector2(800, size * 1.6f);
        rect.anchoredPosition = position;
        var text = go.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.bold = bold;
        text.color = new Color(0.15f, 0.15f, 0.2f);
        return text;
    }
}
