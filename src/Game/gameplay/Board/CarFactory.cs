using Dockside.Engine;
using Microsoft.Extensions.DependencyInjection;

namespace Dockside;

/// <summary>Makes cars from a car template.</summary>
public interface ICarFactory
{
    CarController Create(CarController prefab);
}

/// <summary>Makes cars through the scene's container, so the new car's injected members are filled.</summary>
public class CarFactory : ICarFactory
{
    private readonly IServiceProvider container;

    public CarFactory(IServiceProvider container) => this.container = container;

    public CarController Create(CarController prefab)
    {
        var engine = container.GetRequiredService<GameEngine>();
        var copy = prefab.gameObject.CloneDetached();
        SceneManager.Inject(copy, container);
        engine.Add(copy);
        return copy.GetComponent<CarController>()
            ?? throw new InvalidOperationException($"Car template '{prefab.name}' lost its car.");
    }
}
