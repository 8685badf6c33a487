using System.Numerics;
using Dockside.Engine;
using System.Globalization;

namespace Dockside;

/// <summary>
/// A set's path: a few control nodes (child objects Node0..N) smoothed into a uniform
/// Catmull-Rom spline, drawn by the line renderer and sampled into <see cref="curvePoints"/>
/// (world space), which the set's car drives through.
/// </summary>
public class CurvedLine : MonoBehaviour
{
    public Transform[]? nodes;
    public LineRenderer? lineRenderer;
    public int curveResolution = 50;
    public int nodeCount = 4;
    public float nodeSpacing = 5f;
    public Vector3[]? curvePoints;
    /// <summary>Being edited: built at the first frame and rebuilt from the nodes every frame.</summary>
    public bool isOnTool = true;
    public float retractSpeed = 1f;
    private int currentNodeIndex;
    public bool isRetracting;
    public Vector3[]? startNodesPos;
    public Vector3[]? startCurvePoints;

    // The last sampling problem reported, so a broken path logs once rather than every frame.
    private string? _reportedProblem;

    public Transform[]? Nodes => nodes;
    public LineRenderer? LineRenderer => lineRenderer;
    public int CurveResolution => curveResolution;
    public int NodeCount => nodeCount;
    public float NodeSpacing => nodeSpacing;
    public Vector3[]? CurvePoints => curvePoints;
    public bool IsOnTool => isOnTool;
    public float RetractSpeed => retractSpeed;
    public int CurrentNodeIndex => currentNodeIndex;
    public bool IsRetracting => isRetracting;
    public Vector3[]? StartNodesPos => startNodesPos;
    public Vector3[]? StartCurvePoints => startCurvePoints;

    public Vector3[]? GetCurvePoints() => curvePoints;

    protected override void Start()
    {
        if (isOnTool) CreateLine();
    }

    protected override void Update()
    {
        UpdateCurve();
        if (isRetracting) Retract();
    }

    /// <summary>Builds the nodes if needed, sizes the line and the point array, and samples the curve.</summary>
    public void CreateLine()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        if (nodeCount < 2 || curveResolution < 1)
        {
            Report(string.Create(CultureInfo.InvariantCulture, $"Path '{name}' needs at least 2 nodes and 1 sample per segment (nodeCount {nodeCount}, curveResolution {curveResolution}); the line is not built."));
            return;
        }
        if (nodes is null || nodes.Length < nodeCount) CreateNodes();
        int count = curveResolution * (nodeCount - 1);
        if (lineRenderer is not null) lineRenderer.positionCount = count;
        curvePoints = new Vector3[count];
        UpdateCurve();
    }

    /// <summary>Resamples the curve from the nodes' current positions while the path is being edited.</summary>
    public void UpdateCurve()
    {
        if (!isOnTool) return;
        if (!CanSample()) return;
        for (int a = 0; a < nodes!.Length - 1; a++) UpdateSegment(a);
        SaveStartPoints();
    }

    /// <summary>Draws the given points as the line (nothing without a line renderer).</summary>
    public void UpdateLineRendererWithPoints(Vector3[] points)
    {
        if (lineRenderer is null) return;
        if (lineRenderer.positionCount < points.Length) lineRenderer.positionCount = points.Length;
        for (int i = 0; i < points.Length; i++) lineRenderer.SetPosition(i, points[i]);
    }

    public void StartRetracting() => isRetracting = true;

    public void ResetLine() { }

    /// <summary>The uniform Catmull-Rom spline through p1 (t = 0) and p2 (t = 1).</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1
                       + (p2 - p0) * t
                       + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2
                       + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    private void CreateNodes()
    {
        var made = new Transform[nodeCount];
        for (int i = 0; i < nodeCount; i++)
        {
            var node = new GameObject(string.Create(CultureInfo.InvariantCulture, $"Node{i}"));
            node.transform.position = new Vector3(nodeSpacing * i, 0f, nodeSpacing * i);
            node.transform.SetParent(transform, true);
            made[i] = node.transform;
        }
        nodes = made;
    }

    /// <summary>
    /// True when every segment's samples fit the point array and the line. A path with more
    /// nodes than it was built for (or resized since) would write past their ends: refuse it.
    /// </summary>
    private bool CanSample()
    {
        if (nodes is null || nodes.Length < 2 || curvePoints is null || curveResolution < 1) return false;
        int needed = curveResolution * (nodes.Length - 1);
        if (nodes.Length > nodeCount || needed > curvePoints.Length)
        {
            Report(string.Create(CultureInfo.InvariantCulture, $"Path '{name}' has {nodes.Length} nodes for {nodeCount} and room for {curvePoints.Length} points ({needed} needed); the curve is not resampled."));
            return false;
        }
        for (int i = 0; i < nodes.Length; i++)
        {
            if (nodes[i] is null || nodes[i].IsDestroyed)
            {
                Report(string.Create(CultureInfo.InvariantCulture, $"Path '{name}' lost node {i}; the curve is not resampled."));
                return false;
            }
        }
        _reportedProblem = null;
        return true;
    }

    private void UpdateSegment(int a)
    {
        var n = nodes!;
        Vector3 p0 = n[Math.Max(a - 1, 0)].position;
        Vector3 p1 = n[a].position;
        Vector3 p2 = n[a + 1].position;
        Vector3 p3 = n[Math.Min(a + 2, n.Length - 1)].position;
        bool drawLine = lineRenderer is not null && lineRenderer.positionCount >= curvePoints!.Length;
        for (int i = 0; i < curveResolution; i++)
        {
            float t = i / (float)curveResolution;
            Vector3 point = CatmullRom(p0, p1, p2, p3, t);
            int index = a * curveResolution + i;
            if (drawLine) lineRenderer!.SetPosition(index, point);
            curvePoints![index] = point;
        }
    }

    private void SaveStartPoints()
    {
        var n = nodes!;
        startNodesPos = new Vector3[n.Length];
        for (int i = 0; i < n.Length; i++)
        {
            Vector3 local = n[i].localPosition;
            startNodesPos[i] = new Vector3(local.X, 0f, local.Z);
        }
        startCurvePoints = new Vector3[curvePoints!.Length];
        Array.Copy(curvePoints, startCurvePoints, curvePoints.Length);
    }

    /// <summary>One step of pulling the path's nodes onto each other, start first.</summary>
    private void Retract()
    {
        if (nodes is null || currentNodeIndex >= nodes.Length - 1)
        {
            isRetracting = false;
            return;
        }
        Transform moving = nodes[currentNodeIndex];
        Vector3 next = nodes[currentNodeIndex + 1].position;
        moving.position = VectorExt.MoveTowards(moving.position, next, retractSpeed * Time.deltaTime);
        UpdateLineRendererWithNodes();
        if (Vector3.Distance(moving.position, next) < 0.1f) currentNodeIndex++;
    }

    private void UpdateLineRendererWithNodes()
    {
        if (lineRenderer is null || nodes is null) return;
        int count = Math.Min(nodes.Length, lineRenderer.positionCount);
        for (int i = 0; i < count; i++) lineRenderer.SetPosition(i, nodes[i].position);
    }

    private void Report(string problem)
    {
        if (_reportedProblem == problem) return;
        _reportedProblem = problem;
        Debug.LogError(problem);
    }
}
