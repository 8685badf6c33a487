using System.Globalization;
using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>How one played level ended.</summary>
/// <param name="Outcome">The popup that came up (null: none did).</param>
/// <param name="MovesUsed">Moves spent (the level's budget minus what is left).</param>
/// <param name="Taps">Cars tapped and launched.</param>
/// <param name="Clashes">Launched cars that clashed.</param>
/// <param name="Frames">Frames the play took.</param>
/// <param name="Problem">What went wrong when the player could not go on, else null.</param>
public sealed record PlayResult(PlanOutcome? Outcome, int MovesUsed, int Taps, int Clashes, int Frames, string? Problem)
{
    public bool Won => Outcome == PlanOutcome.Win;
}

/// <summary>
/// Test tooling that plays the loaded gameplay scene like a person would. It reads the level
/// on the board, works out which cars stand in each car's way (replaying each car's drive
/// against the other cars and the containers still standing), searches a launch order that
/// wins within the moves and the parking trays, and plays it through the game's own input: a
/// press and a release on the car's screen position, seen through the main camera, letting
/// cars, containers and ships settle between taps, until a result popup comes up.
/// </summary>
public sealed class AutoPlayer
{
    private readonly HeadlessHost _host;
    private readonly GameEngine _engine;

    // What the board looked like at the level's start.
    private LevelMap? _level;
    private CarController?[] _cars = Array.Empty<CarController?>();
    private ContainerController?[] _containers = Array.Empty<ContainerController?>();
    private Vector3[] _carStart = Array.Empty<Vector3>();
    private ShipController[] _ships = Array.Empty<ShipController>();
    private Vector3[] _lastPositions = Array.Empty<Vector3>();

    public AutoPlayer(HeadlessHost host)
    {
        _host = host;
        _engine = host.Engine;
    }

    /// <summary>Game seconds without any movement after which the board counts as settled (longer than every pause of play).</summary>
    public double QuietSeconds { get; init; } = 1.1;

    /// <summary>Longest wait for the board to settle after a tap, in frames.</summary>
    public int MaxSettleFrames { get; init; } = 60 * 120;

    /// <summary>How far a path must stay from a standing piece to count as clear (the physics contact offset and a little more).</summary>
    public float ClearanceSkin { get; init; } = 0.02f;

    /// <summary>The level being played, or null outside the gameplay scene.</summary>
    public static LevelMap? RunningLevel()
    {
        var lc = LevelController.Instance;
        return lc.IsAlive() ? lc.levelMap : null;
    }

    // ------------------------------------------------------------------ analysis

    /// <summary>The running level as a launch puzzle (call at the level's start, before any tap).</summary>
    /// <exception cref="InvalidOperationException">No level is running.</exception>
    public LaunchPuzzle Analyze()
    {
        var level = RunningLevel() ?? throw new InvalidOperationException("No level is running: load the gameplay scene first.");
        Capture(level);
        var drives = LevelGeometry.Measure(level, _engine.Time.fixedDeltaTime);
        return drives.ToPuzzle(level, ClearanceSkin, LevelController.Instance.lstTray.Count);
    }

    private static BoxCollider? SolidBox(GameObject go) => LevelGeometry.SolidBox(go);

    private void Capture(LevelMap level)
    {
        if (ReferenceEquals(level, _level)) return;
        _level = level;
        int n = level.lstSet.Count;
        _cars = new CarController?[n];
        _containers = new ContainerController?[n];
        _carStart = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            _cars[i] = level.lstSet[i].carController;
            _containers[i] = level.lstSet[i].conController;
            _carStart[i] = _cars[i]?.transform.localPosition ?? Vector3.Zero;
        }
        _ships = LevelController.Instance.lstShip.ToArray();
        _lastPositions = new Vector3[2 * n + _ships.Length];
    }

    // ------------------------------------------------------------------ play

    /// <summary>Analyses the running level, finds a winning launch order and plays it.</summary>
    public PlayResult PlayLevel()
    {
        var puzzle = Analyze();
        var order = puzzle.FindWinningOrder();
        if (order is null) return new PlayResult(null, 0, 0, 0, 0, "no launch order wins this level");
        return Play(order);
    }

    /// <summary>
    /// Taps the cars of the given sets (indexes into <c>lstSet</c>) one after another, each once
    /// the board has settled, and then waits for a result popup.
    /// </summary>
    public PlayResult Play(IReadOnlyList<int> order)
    {
        var level = RunningLevel() ?? throw new InvalidOperationException("No level is running: load the gameplay scene first.");
        Capture(level);
        int startFrame = _engine.Time.frameCount;
        int taps = 0, clashes = 0;
        foreach (int set in order)
        {
            if (Result() is not null) break;
            if (set < 0 || set >= _cars.Length) throw new ArgumentOutOfRangeException(nameof(order), set, "No such set.");
            var car = _cars[set];
            if (car is null || !car.gameObject.activeInHierarchy)
                return Finish(string.Create(CultureInfo.InvariantCulture, $"the car of set {set} is not on the board"), taps, clashes, startFrame);
            int movesBefore = GamePlayState.moveCount;
            var problem = Tap(car);
            if (problem is not null) return Finish(problem, taps, clashes, startFrame);
            if (GamePlayState.moveCount != movesBefore - 1 || car.CarState != CarState.Run)
                return Finish(string.Create(CultureInfo.InvariantCulture, $"tapping the car of set {set} did not launch it (moves {movesBefore} -> {GamePlayState.moveCount}, car {car.CarState})"), taps, clashes, startFrame);
            taps++;
            if (!Settle(car, ref clashes)) return Finish("the board did not settle after a tap", taps, clashes, startFrame);
        }
        // The last launch may still lead to a result a moment later.
        _host.RunUntil(() => Result() is not null, (int)(10.0 / FrameGameSeconds()));
        return Finish(null, taps, clashes, startFrame);
    }

    private PlayResult Finish(string? problem, int taps, int clashes, int startFrame) =>
        new(Result(), _level is null ? 0 : _level.levelMove - GamePlayState.moveCount, taps, clashes, _engine.Time.frameCount - startFrame, problem);

    /// <summary>The popup on screen: win, out of moves or out of trays; null while none is shown.</summary>
    public static PlanOutcome? Result()
    {
        var popups = PopupController.Instance;
        if (!popups.IsAlive()) return null;
        if (Shown(popups.popupWin)) return PlanOutcome.Win;
        if (Shown(popups.popupOutOfMove)) return PlanOutcome.OutOfMoves;
        if (Shown(popups.popupOutOfSlot)) return PlanOutcome.OutOfTrays;
        return null;
    }

    private static bool Shown(Component? popup) => popup.IsAlive() && popup!.gameObject.activeInHierarchy;

    /// <summary>
    /// Taps the car of one set without waiting for anything to settle afterwards (so several
    /// cars can drive at once). True when the car is running after the tap.
    /// </summary>
    public bool Launch(int set)
    {
        var level = RunningLevel() ?? throw new InvalidOperationException("No level is running: load the gameplay scene first.");
        Capture(level);
        var car = _cars[set];
        return car is not null && car.gameObject.activeInHierarchy && Tap(car) is null && car.CarState == CarState.Run;
    }

    /// <summary>Presses and releases on the car, through the engine's pointer input. Null when the car was tapped.</summary>
    private string? Tap(CarController car)
    {
        // The fade of a scene change may still cover the screen: wait for a clear spot.
        for (int wait = 0; wait < 600; wait++)
        {
            if (TapPoint(car) is Vector2 screen)
            {
                _engine.Input.Inject(new PointerState { position = screen, primaryDown = true });
                _engine.Input.Inject(new PointerState { position = screen, primaryDown = false });
                _host.Frame();
                _host.Frame();
                return null;
            }
            _host.Frame();
        }
        return $"no point of car '{car.name}' ({car.transform.parent?.name}) can be tapped: something covers it";
    }

    /// <summary>A screen point whose tap ray meets the car first and that no screen control covers.</summary>
    public Vector2? TapPoint(CarController car)
    {
        var input = InputHandler.Instance;
        var camera = input.IsAlive() && input.mainCamera is not null ? input.mainCamera : Camera.Main(_engine);
        if (camera is null) return null;
        var body = SolidBox(car.gameObject);
        var t = car.transform;
        Vector3 centre = body is null ? t.position : t.TransformPoint(body.center);
        Vector3 top = body is null ? Vector3.Zero : Vector3.UnitY * (body.size.Y * 0.5f * t.lossyScale.Y);
        Vector3 along = body is null ? Vector3.Zero : t.forward * (body.size.Z * 0.3f * t.lossyScale.Z);
        float distance = input.IsAlive() ? input.rayDistance : 100f;
        int mask = input.IsAlive() ? input.raycastLayerMask.value : LayerMask.Everything;
        Span<Vector3> tries = stackalloc Vector3[] { centre + top, centre + top + along, centre + top - along, centre };
        foreach (var world in tries)
        {
            var s = camera.WorldToScreenPoint(world);
            if (s.Z <= 0f || s.X < 0 || s.Y < 0 || s.X >= _engine.Screen.width || s.Y >= _engine.Screen.height) continue;
            var screen = new Vector2(s.X, s.Y);
            if (_engine.EventSystem.Raycast(screen) is not null) continue;
            var ray = camera.ScreenPointToRay(screen);
            if (_engine.Physics.Raycast(ray, out var hit, distance, mask) && hit.collider.gameObject == car.gameObject)
                return screen;
        }
        return null;
    }

    /// <summary>Runs frames until nothing moves or waits any more, or a popup is up. False when that takes too long.</summary>
    private bool Settle(CarController launched, ref int clashes)
    {
        bool sawClash = false;
        double quietSince = _engine.Time.timeAsDouble;
        Snapshot(out _);
        for (int f = 0; f < MaxSettleFrames; f++)
        {
            _host.Frame();
            if (Result() is not null) { if (sawClash) clashes++; return true; }
            if (launched.gameObject.activeInHierarchy && launched.CarState == CarState.Clash) sawClash = true;
            Snapshot(out bool moved);
            if (moved || Busy()) quietSince = _engine.Time.timeAsDouble;
            else if (_engine.Time.timeAsDouble - quietSince >= QuietSeconds)
            {
                if (sawClash) clashes++;
                return true;
            }
        }
        return false;
    }

    /// <summary>True while something is under way that does not show as movement: a car not at rest, a closed container waiting for a place, a full ship about to sail.</summary>
    private bool Busy()
    {
        if (GameManager.Instance.IsAlive() && GameManager.Instance.lstCarRunning.Count > 0) return true;
        for (int i = 0; i < _cars.Length; i++)
        {
            var car = _cars[i];
            var con = _containers[i];
            bool carGone = car is null || !car.gameObject.activeInHierarchy;
            if (!carGone)
            {
                if (car!.CarState != CarState.Idle) return true;
                if (Vector3.DistanceSquared(car.transform.localPosition, _carStart[i]) > 0.0025f) return true;
            }
            else if (con is not null && con.containerState == ContainerState.Line) return true;
        }
        var ships = LevelController.Instance.lstShip;
        if (ships.Count > 0 && ships[0].IsShipFull() && ships[0].lstCon.Count >= ShipController.ContainersToLeave) return true;
        return false;
    }

    /// <summary>Notes where every car, container and ship stands (local placements: cheap, and any move shows in them).</summary>
    private void Snapshot(out bool moved)
    {
        moved = false;
        int k = 0;
        for (int i = 0; i < _cars.Length; i++)
        {
            Vector3 p = _cars[i] is CarController c ? c.transform.localPosition : Vector3.Zero;
            if (p != _lastPositions[k]) { moved = true; _lastPositions[k] = p; }
            k++;
            Vector3 q = _containers[i] is ContainerController con ? con.transform.localPosition : Vector3.Zero;
            if (q != _lastPositions[k]) { moved = true; _lastPositions[k] = q; }
            k++;
        }
        foreach (var s in _ships)
        {
            Vector3 p = s.IsAlive() ? s.transform.localPosition : Vector3.Zero;
            if (p != _lastPositions[k]) { moved = true; _lastPositions[k] = p; }
            k++;
        }
    }

    private double FrameGameSeconds() => HeadlessHost.FrameSeconds * Math.Max(0.1, _engine.Time.timeScale);

    // ------------------------------------------------------------------ scenes

    /// <summary>Runs frames until a level is running and its first frame has passed. False when none comes.</summary>
    public bool WaitForLevel(int maxFrames = 60 * 60)
    {
        bool ok = _host.RunUntil(() =>
            _engine.Scenes.ActiveScene.name == nameof(SceneName.Gameplay) && !_engine.Scenes.IsLoadPending
            && RunningLevel() is LevelMap map && map.IsAlive() && ScreenGamePlayUI.Instance.IsAlive(), maxFrames);
        if (ok) _host.Frame();
        return ok;
    }

    /// <summary>Presses the win popup's next button through the pointer input and waits for the next level.</summary>
    public bool PressNext(int maxFrames = 60 * 60)
    {
        var popup = PopupController.Instance.IsAlive() ? PopupController.Instance.popupWin : null;
        var button = popup?.GetComponentInChildren<Button>();
        if (button is null) return false;
        int loads = _engine.Scenes.LoadCount;
        var screen = UILayout.GetScreenCenter(button);
        _engine.Input.Inject(new PointerState { position = screen, primaryDown = true });
        _engine.Input.Inject(new PointerState { position = screen, primaryDown = false });
        _host.Frame();
        _host.Frame();
        if (!_host.RunUntil(() => _engine.Scenes.LoadCount > loads, maxFrames)) return false;
        return WaitForLevel(maxFrames);
    }

    /// <summary>
    /// From the loading screen, plays <paramref name="levels"/> levels in a row, pressing next
    /// after each win, and writes one line per level ("level 3: win in 14 moves"). Stops at the
    /// first level that is not won. Returns 0 when every level was won, 1 otherwise.
    /// </summary>
    public static int RunFromLoading(GameEngine engine, HeadlessHost host, int levels, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!ReferenceEquals(engine, host.Engine)) throw new ArgumentException("The host must drive the given engine.", nameof(host));
        var scenes = engine.Scenes;
        if (string.IsNullOrEmpty(scenes.ActiveScene.name) && !scenes.IsLoadPending && scenes.Has(nameof(SceneName.Loading)))
            scenes.LoadScene(nameof(SceneName.Loading));
        var player = new AutoPlayer(host);
        if (!player.WaitForLevel())
        {
            output.WriteLine("autoplay: no level started");
            return 1;
        }
        for (int played = 0; played < levels; played++)
        {
            int number = Storage.Db.storage?.UserInfo.level ?? played + 1;
            var result = player.PlayLevel();
            output.WriteLine(Describe(number, result));
            if (!result.Won) return 1;
            if (played + 1 < levels && !player.PressNext())
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {number}: the next level did not start"));
                return 1;
            }
        }
        return 0;
    }

    /// <summary>One line on a played level: "level 3: win in 14 moves".</summary>
    public static string Describe(int level, PlayResult r)
    {
        string n = level.ToString(CultureInfo.InvariantCulture);
        string moves = r.MovesUsed == 1 ? "1 move" : $"{r.MovesUsed.ToString(CultureInfo.InvariantCulture)} moves";
        return r.Outcome switch
        {
            PlanOutcome.Win => $"level {n}: win in {moves}",
            PlanOutcome.OutOfMoves => $"level {n}: lost, out of moves after {moves}",
            PlanOutcome.OutOfTrays => $"level {n}: lost, out of trays after {moves}",
            _ => $"level {n}: unfinished after {moves}" + (r.Problem is null ? "" : $" ({r.Problem})"),
        };
    }
}
