using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>One set of a level: a car, its path and its container, all of one colour, as children.</summary>
public class SetController : MonoBehaviour
{
    /// <summary>Speed of play: every scaled wait and tween runs this much faster than stated.</summary>
    public const float PlayTimeScale = 2.5f;
    /// <summary>Height of a container above its set.</summary>
    public const float ContainerHeight = 1.6f;

    [Inject] public ICarFactory? carFactory;
    public CurvedLine? curvedLine;
    public GameObject? carPrefab;
    public GameObject? containerPrefab;
    /// <summary>The set's car; set at authoring (a set being authored may have none yet).</summary>
    public CarController carController = null!;
    /// <summary>The set's container; set at authoring (a set being authored may have none yet).</summary>
    public ContainerController conController = null!;
    public ColorType setColor;

    public CurvedLine? CurvedLine => curvedLine;
    public ContainerController ConController => conController;
    public CarController CarController => carController;

    protected override void Start()
    {
        Time.timeScale = PlayTimeScale;
    }

    /// <summary>Authoring: builds the path's line, drawn in the set's colour.</summary>
    public void CreateLine()
    {
        if (curvedLine is null)
        {
            Debug.LogError($"Set '{name}' has no path.");
            return;
        }
        curvedLine.CreateLine();
        PaintLine();
    }

    /// <summary>Authoring: jumps the container to <paramref name="target"/> (power 10, one jump, 2 s).</summary>
    public void MoveContainerToTray(Transform target)
    {
        conController?.transform.DOJump(target.position, 10f, 1, 2f);
    }

    /// <summary>Authoring: makes the car at the path's first node and the container at its last, if missing.</summary>
    public void SpawnCarAndContainer()
    {
        var nodes = curvedLine?.nodes;
        if (curvedLine is null || nodes is null || nodes.Length == 0)
        {
            Debug.LogError($"Set '{name}' has no path nodes to place its car and container on.");
            return;
        }
        if (carController is null && carPrefab is not null)
        {
            var car = Make(carPrefab, nodes[0].position);
            carController = car.GetComponent<CarController>()!;
            if (carController is not null)
            {
                car.SetActive(true);
                carController.SetUpCar(setColor, curvedLine);
                car.transform.SetParent(transform, true);
            }
        }
        if (conController is null && containerPrefab is not null)
        {
            var container = Make(containerPrefab, nodes[^1].position);
            var local = container.transform.localPosition;
            container.transform.localPosition = new Vector3(local.X, ContainerHeight, local.Z);
            conController = container.GetComponent<ContainerController>()!;
            if (conController is not null)
            {
                container.transform.SetParent(transform, true);
                conController.SetUpContainer(setColor, curvedLine);
            }
        }
        PaintLine();
    }

    /// <summary>A copy of a template at a world position: live when the set is live, detached otherwise.</summary>
    private GameObject Make(GameObject template, Vector3 position)
    {
        if (Engine is not null) return Engine.Instantiate(template, position, template.transform.rotation);
        var copy = template.CloneDetached();
        copy.transform.position = position;
        return copy;
    }

    private void PaintLine()
    {
        var line = curvedLine?.lineRenderer;
        if (line is null) return;
        line.color = Palette.Line(setColor);
        line.endColor = line.color;
    }
}
