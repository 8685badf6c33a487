using System.Globalization;
using System.Numerics;

namespace Dockside.Engine.Benchmarks;

/// <summary>
/// A full board: 100 objects, 40 of them cars (dynamic bodies with box colliders) that a small
/// behaviour steers round in circles, each in its own cell of a walled board, resting on the
/// ground under gravity. The rest are the ground, walls, pillars between the cells (each running
/// a tween) and trigger zones that the cars drive about in. After the first frames every contact
/// and overlap is an old one, so a frame in steady state starts nothing new.
/// </summary>
public sealed class BoardScene
{
    public const int Columns = 8;
    public const int Rows = 5;
    public const float Cell = 3.5f;
    /// <summary>A day of game time: far more than the frames any benchmark run covers.</summary>
    public const float TweenSeconds = 24 * 60 * 60;

    public BoardScene()
    {
        Host = new HeadlessHost();
        Build(Host.Engine);
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public int ObjectCount { get; private set; }
    public int CarCount { get; private set; }
    public int TweenCount { get; private set; }

    /// <summary>One frame of 1/60 s on the manual clock.</summary>
    public void Frame()
    {
        Host.Clock.Advance(HeadlessHost.FrameSeconds);
        Engine.Step();
    }

    private void Build(GameEngine engine)
    {
        float width = Columns * Cell;
        float depth = Rows * Cell;
        Add(engine, StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(width + 2, 1, depth + 2)));
        Add(engine, StaticBox("wall north", new Vector3(0, 0.5f, depth / 2 + 0.5f), new Vector3(width + 2, 1, 1)));
        Add(engine, StaticBox("wall south", new Vector3(0, 0.5f, -depth / 2 - 0.5f), new Vector3(width + 2, 1, 1)));
        Add(engine, StaticBox("wall east", new Vector3(width / 2 + 0.5f, 0.5f, 0), new Vector3(1, 1, depth)));
        Add(engine, StaticBox("wall west", new Vector3(-width / 2 - 0.5f, 0.5f, 0), new Vector3(1, 1, depth)));

        // Pillars where inner cell corners meet: (Columns - 1) x (Rows - 1) = 28, plus 7 on the north
        // edge. Each runs a tween (slowly swelling pillars, rising posts) long enough to last through
        // any measurement, so tweens are running in every frame measured.
        for (int c = 1; c < Columns; c++)
        {
            for (int r = 1; r < Rows; r++)
            {
                var pillar = Add(engine, StaticBox("pillar", Corner(c, r, width, depth), new Vector3(0.4f, 1, 0.4f)));
                pillar.transform.DOScale(new Vector3(1.2f, 1.5f, 1.2f), TweenSeconds).SetEase(Ease.InOutSine);
                TweenCount++;
            }
        }
        for (int c = 1; c < Columns; c++)
        {
            var post = Add(engine, StaticBox("post", Corner(c, Rows, width, depth) - new Vector3(0, 0, 0.3f), new Vector3(0.3f, 1, 0.3f)));
            post.transform.DOMove(post.transform.position + new Vector3(0, 0.5f, 0), TweenSeconds);
            TweenCount++;
        }

        int zones = 0;
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                Vector3 centre = new(-width / 2 + (c + 0.5f) * Cell, 0, -depth / 2 + (r + 0.5f) * Cell);
                if (zones < 20 && (r * Columns + c) % 2 == 0)
                {
                    var zone = StaticBox("zone", centre + new Vector3(0, 0.5f, 0), new Vector3(Cell - 0.2f, 1, Cell - 0.2f));
                    zone.GetComponent<BoxCollider>()!.isTrigger = true;
                    Add(engine, zone);
                    zones++;
                }
                Add(engine, Car(centre, r * Columns + c));
                CarCount++;
            }
        }
    }

    private static Vector3 Corner(int c, int r, float width, float depth) =>
        new(-width / 2 + c * Cell, 0.5f, -depth / 2 + r * Cell);

    private GameObject Add(GameEngine engine, GameObject go)
    {
        engine.Add(go);
        ObjectCount++;
        return go;
    }

    private static GameObject StaticBox(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    private static GameObject Car(Vector3 cellCentre, int index)
    {
        var go = new GameObject("car " + index.ToString(CultureInfo.InvariantCulture));
        go.transform.position = cellCentre + new Vector3(0, 0.2f, -1f);
        go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.4f, 1f);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = true;
        rb.drag = 0.1f;
        var steer = go.AddComponent<CircleDriver>();
        steer.speed = 2.5f + (index % 3) * 0.25f;
        steer.turnRate = steer.speed; // a circle of radius 1 around the cell centre
        return go;
    }
}

/// <summary>Game code as the cars have it: velocity and turning rewritten before every physics step.</summary>
public sealed class CircleDriver : MonoBehaviour
{
    public float speed = 3f;
    public float turnRate = 3f;
    private Rigidbody _body = null!;
    private float _heading;

    protected override void Awake() => _body = GetComponent<Rigidbody>()!;

    protected override void FixedUpdate()
    {
        _heading += turnRate * Time.deltaTime;
        Vector3 v = _body.velocity;
        _body.velocity = new Vector3(MathF.Cos(_heading) * speed, v.Y, MathF.Sin(_heading) * speed);
        _body.angularVelocity = new Vector3(0, -turnRate, 0);
    }
}
