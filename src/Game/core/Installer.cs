using Dockside.Engine;
using Microsoft.Extensions.DependencyInjection;

namespace Dockside;

/// <summary>The scene's container bindings: a fresh car factory for every object that asks for one.</summary>
public sealed class Installer : MonoInstaller
{
    public override void InstallBindings(IServiceCollection services)
    {
        services.AddTransient<ICarFactory, CarFactory>();
    }
}
