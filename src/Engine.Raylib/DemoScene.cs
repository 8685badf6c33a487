/*
 * Builds two 3D scenes in code, a small demo and a crowded board for timing drawing, each with a
 * camera, a ground, solids, path lines and canvas UI. Register hands the two build methods to the
 * engine, and loading a scene by its name picks one of them. The builders compose small factory
 * methods that return objects not yet in the scene. An object enters either through scene.Add or
 * as the child of something added. Positions are set as local values and parents attached with
 * false, so those values stay as written. After loading, the two nested behaviours animate the
 * spinning car and the filling bars from engine time.
 */
using System.Numerics;

namespace Dockside.Engine.Raylib;

/// <summary>
/// A small scene that shows the window working (shapes, a line, a text, a button), and a
/// crowded version of it the size of a full board, for measuring drawing time.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const string BoardName = "DemoBoard";
    /// <summary>
    /// This names the text object, not the panel around it, which is "TitlePanel".
    /// </summary>
    public const string TitleObject = "Title";
    /// <summary>
    /// The object of this name carries both the Image and the Button; its caption is a child called
    /// "ButtonLabel".
    /// </summary>
    public const string ButtonObject = "DemoButton";

    public static readonly Color Background = new(0.16f, 0.22f, 0.3f);
    public static readonly Color TitlePanelColor = new(0.1f, 0.12f, 0.18f, 0.92f);
    public static readonly Color ButtonColor = new(0.98f, 0.55f, 0.16f);

    /// <summary>
    /// The board cycles through these with a remainder, but other code uses fixed indexes up to 5,
    /// so at least six entries must stay and reordering them recolours both scenes.
    /// </summary>
    private static readonly Color[] Palette =
    {
        new(0.91f, 0.26f, 0.24f), new(0.22f, 0.48f, 0.9f), new(0.98f, 0.8f, 0.2f), new(0.3f, 0.75f, 0.35f),
        new(0.62f, 0.35f, 0.85f), new(0.98f, 0.55f, 0.16f), new(0.3f, 0.8f, 0.85f), new(0.93f, 0.45f, 0.7f),
    };

    /// <summary>Registers both scenes with the engine.</summary>
    public static void Register(GameEngine engine)
    {
        // Nothing is built here: only the methods are passed on, so this has to run before a scene
        // is loaded by name.
        engine.Scenes.Register(Name, BuildDemo);
        engine.Scenes.Register(BoardName, BuildBoard);
    }

    private static void BuildDemo(SceneBuilder scene)
    {
        scene.Add(MakeCamera());
        scene.Add(Ground(new Vector2(12, 20)));
        var shapes = new GameObject("Shapes");
        for (int i = 0; i < 4; i++)
        {
            // The boxes stand at x = -3, -1, 1 and 3. Their centre height of 0.7 is half the 1.4
            // edge, which puts the bottom faces on the ground.
            var box = Solid("Box" + i, MeshBuilder.Box(new Vector3(1.4f)), Palette[i], new Vector3(-3 + 2 * i, 0.7f, 4));
            box.transform.localRotation = QuaternionExt.Euler(new Vector3(0, 20 * i, 0));
            box.transform.SetParent(shapes.transform, false);
        }
        var car = Solid("Car", CarMesh(), Palette[1], new Vector3(0, 0, 0.5f));
        car.AddComponent<Spinner>().degreesPerSecond = 45;
        car.transform.SetParent(shapes.transform, false);
        Shadow(car.transform, 1.1f);
        scene.Add(shapes);
        scene.Add(PathLine("Path", new[] { new Vector3(-3, 0.03f, -3), new Vector3(-1, 0.03f, -1.5f), new Vector3(1.5f, 0.03f, -2.5f), new Vector3(3, 0.03f, -0.5f) }, Palette[2]));

        var canvas = MakeCanvas("Canvas", 0);
        // The negative width is relative to the stretched anchors: on a canvas 1080 wide the panel
        // is 1080 - 80 = 1000.
        var title = Panel("TitlePanel", canvas.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -40), new Vector2(-80, 220), TitlePanelColor, 36);
        // With the top edge as pivot, the -40 offset is a gap below the screen's top. With Panel's
        // centred pivot the 220-high panel would reach 70 above it.
        title.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 1);
        var titleText = Label(TitleObject, title.transform, "Dockside", 110, Color.white, bold: true);
        // Makes the text area 80 shorter than the panel, 140 of 220. Centred, that leaves 40 at
        // the bottom, just clearing the bar, which spans 17 to 39.
        titleText.GetComponent<RectTransform>()!.sizeDelta = new Vector2(0, -80);
        // The corner radius is half the height of 22, so the ends are fully round; the same holds
        // for the fill inside it.
        var bar = Panel("Bar", title.transform, new Vector2(0.1f, 0), new Vector2(0.9f, 0), new Vector2(0, 28), new Vector2(0, 22), new Color(1, 1, 1, 0.2f), 11);
        var fill = Panel("BarFill", bar.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Palette[3], 11);
        fill.AddComponent<FillLoop>();

        var button = Panel(ButtonObject, canvas.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(560, 170), ButtonColor, 40);
        var img = button.GetComponent<Image>()!;
        img.outlineWidth = 6;
        img.outlineColor = new Color(1, 1, 1, 0.9f);
        var label = Label("ButtonLabel", button.transform, "Tap me", 70, Color.white, bold: true);
        var b = button.AddComponent<Button>();
        // The handler captures this local, so the count lives as long as the button's delegate and
        // starts from zero on every build of the scene.
        int clicks = 0;
        b.onClick += () =>
        {
            clicks++;
            label.GetComponent<Text>()!.text = $"Clicked {clicks}";
            Debug.Log($"Demo button clicked ({clicks})");
        };
        scene.Add(canvas);
    }

    /// <summary>A full board's worth of things: 40 cars, 40 containers, 5 ships, 8 trays, 40 paths, a HUD.</summary>
    private static void BuildBoard(SceneBuilder scene)
    {
        var cam = MakeCamera();
        // Moves the shared camera higher and further back to take in the larger board. It must be
        // aimed again afterwards, since the old direction belonged to the old position.
        cam.transform.position = new Vector3(0, 22, -13);
        cam.transform.LookAt(new Vector3(0, 0, 2));
        scene.Add(cam);
        scene.Add(Ground(new Vector2(16, 30)));
        var board = new GameObject("Board");
        // Each mesh is built once and shared by all objects of its kind; only the colour, set on
        // the renderer, differs. Changing a shared mesh would change every object using it.
        var car = CarMesh();
        var containerMesh = ContainerMesh();
        var shipMesh = ShipMesh();
        var trayMesh = MeshBuilder.Quad(new Vector2(1.6f, 2.2f));
        // The fixed seed gives the cars the same quarter turns on each build, which keeps
        // benchmark runs comparable.
        var rng = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            // Eight cars to a row, five rows. Car 39 has row 4 and column 7, so it stands at x =
            // 5.25, z = 7.8.
            int row = i / 8, col = i % 8;
            var colour = Palette[i % Palette.Length];
            var pos = new Vector3(-5.25f + col * 1.5f, 0, -1 + row * 2.2f);
            var c = Solid("Car" + i, car, colour, pos);
            c.transform.localRotation = QuaternionExt.Euler(new Vector3(0, rng.Next(4) * 90, 0));
            c.transform.SetParent(board.transform, false);
            Shadow(c.transform, 0.9f);
            // Containers stand ten to a row in four rows going away from the cars: number 39 is at
            // x = 6.95, z = -9.9.
            var k = Solid("Container" + i, containerMesh, colour, new Vector3(-7 + (i % 10) * 1.55f, 0, -6 - (i / 10) * 1.3f));
            k.transform.SetParent(board.transform, false);
            // The line needs the container's position, so the container comes first. All lines end
            // at z = -5.2, just before the front row's faces at -5.5, even when their container is
            // in a row behind.
            var path = PathLine("Path" + i, new[] { pos + new Vector3(0, 0.03f, 0), pos + new Vector3(0.6f, 0.03f, -1f), new Vector3(k.transform.position.X, 0.03f, -5.2f) }, colour.WithAlpha(0.6f));
            path.transform.SetParent(board.transform, false);
        }
        for (int i = 0; i < 5; i++)
        {
            var s = Solid("Ship" + i, shipMesh, Palette[i], new Vector3(-6 + i * 3, 0, 13));
            s.transform.SetParent(board.transform, false);
        }
        for (int i = 0; i < 8; i++)
        {
            // A spacing of 1.75 for trays 1.6 wide leaves gaps of 0.15.
            var t = Solid("Tray" + i, trayMesh, new Color(0.85f, 0.88f, 0.92f), new Vector3(-6.1f + i * 1.75f, 0.02f, 10));
            t.GetComponent<MeshRenderer>()!.unlit = true;
            t.transform.SetParent(board.transform, false);
        }
        scene.Add(board);

        var canvas = MakeCanvas("Hud", 0);
        var top = Panel("TopBar", canvas.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -20), new Vector2(-40, 180), TitlePanelColor, 30);
        top.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 1);
        Label("Level", top.transform, "Level 12", 70, Color.white, bold: true);
        // Centred 260 below the top with a height of 120, it begins at 200, exactly where the top
        // bar (20 to 200) ends.
        var moves = Panel("Moves", canvas.transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-150, -260), new Vector2(240, 120), Palette[5], 60);
        Label("MovesText", moves.transform, "Moves 23", 48, Color.white, bold: true);
        var settings = Panel("Settings", canvas.transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(110, -260), new Vector2(120, 120), Palette[1], 60);
        settings.AddComponent<Button>();
        var progress = Panel("Progress", canvas.transform, new Vector2(0.15f, 0), new Vector2(0.85f, 0), new Vector2(0, 80), new Vector2(0, 30), new Color(1, 1, 1, 0.25f), 15);
        Panel("ProgressFill", progress.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Palette[3], 15).AddComponent<FillLoop>();
        scene.Add(canvas);
        // The higher sorting order puts this canvas over the HUD, adding one blended layer across
        // the whole screen to the measured drawing.
        var fade = MakeCanvas("Fade", 100);
        var black = Panel("FadeImage", fade.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.15f), 0);
        // The image covers everything, so it must not take part in pointer hits, or it would stand
        // between the pointer and the Settings button.
        black.GetComponent<Image>()!.raycastTarget = false;
        scene.Add(fade);
    }

    // ------------------------------------------------------------------ pieces

    public static Mesh CarMesh() => new MeshBuilder()
        .AddBox(new Vector3(0, 0.45f, 0), new Vector3(0.9f, 0.45f, 1.7f), Color.white)
        .AddBox(new Vector3(0, 0.85f, -0.1f), new Vector3(0.75f, 0.38f, 0.9f), new Color(0.85f, 0.92f, 1f))
        .AddCylinder(new Vector3(0.45f, 0.22f, 0.55f), Vector3.UnitX, 0.22f, 0.18f, 12, new Color(0.12f, 0.12f, 0.14f))
        .AddCylinder(new Vector3(-0.45f, 0.22f, 0.55f), Vector3.UnitX, 0.22f, 0.18f, 12, new Color(0.12f, 0.12f, 0.14f))
        .AddCylinder(new Vector3(0.45f, 0.22f, -0.55f), Vector3.UnitX, 0.22f, 0.18f, 12, new Color(0.12f, 0.12f, 0.14f))
        .AddCylinder(new Vector3(-0.45f, 0.22f, -0.55f), Vector3.UnitX, 0.22f, 0.18f, 12, new Color(0.12f, 0.12f, 0.14f))
        .ToMesh("Car");

    /// <summary>
    /// The body is centred at half its height and so rests on y = 0. The lid spans 0.89 to 0.95,
    /// sinking slightly into the body so that no gap shows.
    /// </summary>
    private static Mesh ContainerMesh() => new MeshBuilder()
        .AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.2f, 0.9f, 1f), Color.white)
        .AddBox(new Vector3(0, 0.92f, 0), new Vector3(1.25f, 0.06f, 1.05f), new Color(0.8f, 0.8f, 0.8f))
        .ToMesh("Container");

    /// <summary>
    /// The cabin starts at 0.7, inside the hull that ends at 0.8, so the two join without a seam.
    /// </summary>
    private static Mesh ShipMesh() => new MeshBuilder()
        .AddBox(new Vector3(0, 0.4f, 0), new Vector3(2.2f, 0.8f, 4.5f), Color.white)
        .AddBox(new Vector3(0, 1.1f, -1.6f), new Vector3(1.4f, 0.8f, 0.9f), new Color(0.95f, 0.95f, 0.95f))
        .ToMesh("Ship");

    private static GameObject MakeCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55;
        cam.backgroundColor = Background;
        // The position comes before LookAt because the direction is worked out from it.
        go.transform.position = new Vector3(0, 13, -10);
        go.transform.LookAt(new Vector3(0, 0, 1));
        return go;
    }

    /// <summary>
    /// The ground lies at y = 0 and flat things are stacked just above it: shadows at 0.015, trays
    /// at 0.02, paths at 0.03. Equal heights would flicker where they overlap.
    /// </summary>
    private static GameObject Ground(Vector2 size)
    {
        var g = Solid("Ground", MeshBuilder.Quad(size), new Color(0.36f, 0.45f, 0.52f), Vector3.Zero);
        return g;
    }

    private static GameObject Solid(string name, Mesh mesh, Color color, Vector3 position)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().color = color;
        go.transform.localPosition = position;
        return go;
    }

    /// <summary>
    /// One unit disc serves all shadows; each one gets its size from its own scale.
    /// </summary>
    private static readonly Mesh ShadowDisc = MeshBuilder.Disc(1f, 20);

    /// <summary>
    /// As a child of its owner the shadow moves and turns with it. The scale makes an ellipse
    /// longer along z, as the car is: radius 1.1 gives 1.1 by 1.43.
    /// </summary>
    private static void Shadow(Transform owner, float radius)
    {
        var s = new GameObject("Shadow");
        s.AddComponent<MeshFilter>().mesh = ShadowDisc;
        var r = s.AddComponent<MeshRenderer>();
        r.color = new Color(0, 0, 0, 0.3f);
        r.unlit = true;
        s.transform.localPosition = new Vector3(0, 0.015f, 0);
        s.transform.localScale = new Vector3(radius, 1, radius * 1.3f);
        s.transform.SetParent(owner, false);
    }

    private static GameObject PathLine(string name, Vector3[] points, Color color)
    {
        var go = new GameObject(name);
        var line = go.AddComponent<LineRenderer>();
        // The count is set before the points so that there is room for all of them.
        line.positionCount = points.Length;
        line.SetPositions(points);
        line.widthMultiplier = 0.22f;
        line.color = color;
        return go;
    }

    /// <summary>
    /// UI sizes and offsets in this class are in units of the 1080 by 1920 reference, not window
    /// pixels.
    /// </summary>
    private static GameObject MakeCanvas(string name, int order)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.referenceResolution = new Vector2(1080, 1920);
        c.sortingOrder = order;
        return go;
    }

    /// <summary>
    /// Anchors are fractions of the parent, and size is added to the span between them. Equal
    /// anchors make size the actual size; anchors 0 to 1 with size zero fill the parent. Position
    /// refers to the centre unless the caller changes the pivot afterwards.
    /// </summary>
    private static GameObject Panel(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color, float radius)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        go.transform.SetParent(parent, false);
        return go;
    }

    private static GameObject Label(string name, Transform parent, string text, float size, Color color, bool bold)
    {
        var go = new GameObject(name);
        // The text covers its whole parent, so a caller wanting margins shrinks sizeDelta
        // afterwards.
        go.AddComponent<RectTransform>().Stretch();
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.bold = bold;
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    private sealed class Spinner : MonoBehaviour
    {
        public float degreesPerSecond = 30;
        /// <summary>
        /// The angle comes from total time, not from adding up frames, so frame rate does not
        /// affect it and any rotation set earlier is overwritten. At 45 degrees per second a turn
        /// takes 8 seconds.
        /// </summary>
        protected internal override void Update() =>
            transform.localRotation = QuaternionExt.Euler(new Vector3(0, degreesPerSecond * Time.time, 0));
    }

    /// <summary>Fills its image over two seconds, again and again.</summary>
    private sealed class FillLoop : MonoBehaviour
    {
        protected internal override void Update()
        {
            var img = GetComponent<Image>();
            // The fill runs from 0.15 to just under 1, then jumps back. At 3 seconds, 3 / 2 % 1 is
            // 0.5, giving 0.575.
            if (img is not null) img.fillAmount = 0.15f + 0.85f * (Time.time / 2f % 1f);
        }
    }
}
