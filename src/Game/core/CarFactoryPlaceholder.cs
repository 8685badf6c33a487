namespace Dockside;

// PLACEHOLDER: stands in for the car factory until the cars land in gameplay/, which
// replaces this whole file with the real ICarFactory and CarFactory. Only the binding
// in Installer depends on it.

/// <summary>Makes cars from car templates (placeholder, see the note above).</summary>
public interface ICarFactory
{
}

/// <summary>Placeholder car factory: keeps the container it is made with.</summary>
public sealed class CarFactory : ICarFactory
{
    public CarFactory(IServiceProvider container) => this.container = container;

    internal readonly IServiceProvider container;
}
