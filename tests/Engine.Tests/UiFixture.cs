/*
 * Wraps one headless engine with helpers that build canvases, elements and buttons and feed
 * pointer and keyboard states into it. A test makes the fixture, adds a canvas, hangs elements
 * below its transform, then calls the input helpers, each of which injects a state and runs one
 * frame so the UI can react before the next assertion.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Engine.Tests;

/// <summary>Small UI scenes for the layout and pointer tests: one headless engine and helpers to build on it.</summary>
internal sealed class UiFixture
{
    /// <summary>
    /// The default screen is half the default canvas reference in both directions, so one canvas
    /// unit is half a pixel. Rethrow makes an exception from a handler fail the test; pass another
    /// policy to test how errors are handled.
    /// </summary>
    public UiFixture(int screenWidth = 540, int screenHeight = 960, ErrorPolicy errors = ErrorPolicy.Rethrow)
    {
        Host = new HeadlessHost(screenWidth, screenHeight, errors);
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;

    public Canvas AddCanvas(int sortingOrder = 0, float refWidth = 1080, float refHeight = 1920)
    {
        var go = new GameObject("Canvas");
        var c = go.AddComponent<Canvas>();
        c.referenceResolution = new Vector2(refWidth, refHeight);
        c.sortingOrder = sortingOrder;
        // Added to the engine after the resolution and sorting order are set, so it never runs
        // with the defaults. Elements join later by being parented to it.
        Engine.Add(go);
        return c;
    }

    /// <summary>A centred element of the given size (canvas units), with an optional offset.</summary>
    public static GameObject Element(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        go.transform.SetParent(parent, false);
        return go;
    }

    public static (Button button, Image image) AddButton(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        var img = go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        go.transform.SetParent(parent, false);
        return (b, img);
    }

    public void Press(Vector2 at) { Engine.Input.Inject(new PointerState { position = at, primaryDown = true }); Host.Frame(); }
    /// <summary>
    /// Same injected state as Press: whether it means a new press or a held one depends on the
    /// pointer having been down in the frame before.
    /// </summary>
    public void Hold(Vector2 at) => Press(at);
    public void Release(Vector2 at) { Engine.Input.Inject(new PointerState { position = at, primaryDown = false }); Host.Frame(); }
    public void TypeText(string text, bool backspace = false)
    {
        // Keeps the pointer where it is and leaves primaryDown unset, so typing neither presses
        // anything nor moves the focus. Called during a held press, it would act as a release.
        Engine.Input.Inject(new PointerState { position = Engine.Input.mousePosition, typed = text, backspace = backspace });
        Host.Frame();
    }
}
