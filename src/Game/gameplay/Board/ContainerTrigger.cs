using Dockside.Engine;

namespace Dockside;

/// <summary>The container's trigger volume, on a child object: hands what enters it to the container.</summary>
public class ContainerTrigger : MonoBehaviour
{
    public ContainerController? container;

    protected override void OnTriggerEnter(Collider other) => container?.HandleArrival(other);
}
