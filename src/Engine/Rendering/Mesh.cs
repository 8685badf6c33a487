using System.Numerics;

namespace Dockside.Engine;

/// <summary>A triangle mesh made by code. Optional per-vertex colours tint the renderer's colour.</summary>
public sealed class Mesh
{
    public string name { get; set; } = "Mesh";
    public Vector3[] vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] normals { get; set; } = Array.Empty<Vector3>();
    public int[] triangles { get; set; } = Array.Empty<int>();
    public Color[]? colors { get; set; }

    /// <summary>Backend data (an uploaded GPU mesh), owned by the window backend.</summary>
    public object? BackendHandle { get; set; }
    /// <summary>Bumped whenever the geometry changes, so the backend re-uploads.</summary>
    public int Version { get; set; }
}

/// <summary>Holds the mesh an object shows.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh { get; set; }
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
}

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh in a colour.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Color color { get; set; } = Color.white;
    /// <summary>Drawn without lighting (shadows, decals).</summary>
    public bool unlit { get; set; }

    protected internal override void OnAttach() => Engine!.Tracked<MeshRenderer>().Add(this);
    protected internal override void OnDetach() => Engine?.Tracked<MeshRenderer>().Remove(this);
}

/// <summary>A polyline drawn with a width and colour.</summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] _positions = Array.Empty<Vector3>();

    public bool useWorldSpace { get; set; } = true;
    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; } = 0.1f;
    public float widthMultiplier { get => startWidth; set { startWidth = value; endWidth = value; } }
    public Color color { get; set; } = Color.white;
    public Color startColor { get => color; set => color = value; }
    public Color endColor { get; set; } = Color.white;

    public int positionCount
    {
        get => _positions.Length;
        set
        {
            if (value == _positions.Length) return;
            var p = new Vector3[value];
            Array.Copy(_positions, p, Math.Min(value, _positions.Length));
            _positions = p;
        }
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;
    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(Vector3[] positions)
    {
        if (_positions.Length != positions.Length) _positions = new Vector3[positions.Length];
        Array.Copy(positions, _positions, positions.Length);
    }

    public ReadOnlySpan<Vector3> Positions => _positions;

    protected internal override void OnAttach() => Engine!.Tracked<LineRenderer>().Add(this);
    protected internal override void OnDetach() => Engine?.Tracked<LineRenderer>().Remove(this);
}
