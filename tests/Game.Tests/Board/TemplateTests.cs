/*
 * Checks the code-built templates for cars, containers and sets, the factory that makes cars
 * through dependency injection, and the layer names. Templates are inspected directly and then
 * instantiated, since a copy has to refer to its own children and not to the template's. The
 * collider sizes are tied to CarController.RayHeight: a car's body stays below the forward ray,
 * while a container's box reaches up into it.
 */
using System.Numerics;
using Dockside.Engine;
using Microsoft.Extensions.DependencyInjection;

namespace Dockside.Game.Tests.Board;

[Collection(BoardTestBase.Statics)]
public class TemplateTests : BoardTestBase
{
    [Fact]
    public void Car_template_is_a_tagged_physics_body_whose_copies_point_at_their_own_parts()
    {
        var template = GameTemplates.CreateCarTemplate();
        Assert.Equal("car", template.tag);
        Assert.Equal(LayerMask.NameToLayer("Car"), template.layer);
        var car = template.GetComponent<CarController>()!;
        Assert.Equal(5f, car.carSpeed);
        Assert.Equal(5f, car.rotateSpeed);
        Assert.True(car.raycastLayerMask.Contains(GameLayers.Container));
        Assert.False(template.GetComponent<BoxCollider>()!.isTrigger);
        Assert.False(template.GetComponent<Rigidbody>()!.useGravity);

        var copy = engine.Instantiate(template);
        var copyCar = copy.GetComponent<CarController>()!;
        Assert.NotNull(copyCar.carModel);
        // If the copy kept the template's reference, the model's parent would be the template's
        // transform, and changing one car's look would change the template.
        Assert.Same(copy.transform, copyCar.carModel.transform.parent);
        Assert.Same(copyCar.carModel.gameObject, copyCar.carModel.meshFilter!.gameObject);
        // The body sits on the ground below the forward ray's height.
        var box = copy.GetComponent<BoxCollider>()!;
        Assert.Equal(0f, box.center.Y - box.size.Y / 2, 3);
        // With its top under the ray's height, a car body on the ground is passed over by the
        // forward ray.
        Assert.True(box.center.Y + box.size.Y / 2 < CarController.RayHeight);
    }

    [Fact]
    public void Container_template_has_a_solid_box_on_the_ground_and_a_larger_trigger_that_reports_to_it()
    {
        var template = GameTemplates.CreateContainerTemplate();
        Assert.Equal("container", template.tag);
        Assert.Equal(LayerMask.NameToLayer("Container"), template.layer);

        // The copy is placed at height 1.6, where a set keeps its container. The box is measured
        // in local space, so its bottom at -1.6 corresponds to world height 0.
        var copy = engine.Instantiate(template, new Vector3(0, 1.6f, 0), Quaternion.Identity);
        var con = copy.GetComponent<ContainerController>()!;
        var solid = con.boxCollider!;
        Assert.Same(copy, solid.gameObject);
        Assert.False(solid.isTrigger);
        // Root at 1.6 over the set; the box stands on the ground and reaches the forward ray's height.
        Assert.Equal(-1.6f, solid.center.Y - solid.size.Y / 2, 3);
        Assert.True(solid.center.Y + solid.size.Y / 2 + 1.6f > CarController.RayHeight);

        var relay = copy.GetComponentInChildren<ContainerTrigger>()!;
        // The trigger sits on a child object, so it needs its own link back to the controller, and
        // that link must lead to the copy.
        Assert.Same(con, relay.container);
        var trigger = relay.GetComponent<BoxCollider>()!;
        Assert.True(trigger.isTrigger);
        // The trigger reaches beyond the solid box on X and Z, so something approaching on the
        // ground touches it before it reaches the solid one.
        Assert.True(trigger.size.X > solid.size.X && trigger.size.Z > solid.size.Z);
        Assert.NotNull(con.containerModel!.meshFilter);
    }

    [Fact]
    public void Set_template_carries_its_path_and_the_car_and_container_templates()
    {
        var go = GameTemplates.CreateSetTemplate();
        var set = go.GetComponent<SetController>()!;
        Assert.Same(go.transform, set.curvedLine!.transform.parent);
        Assert.NotNull(set.curvedLine.lineRenderer);
        Assert.NotNull(set.carPrefab!.GetComponent<CarController>());
        Assert.NotNull(set.containerPrefab!.GetComponent<ContainerController>());
        // A fresh template holds only the prefabs; the car and container references stay null
        // until they are spawned.
        Assert.Null(set.carController);
        Assert.Null(set.conController);
    }

    /// <summary>
    /// A probe added next to CarController: its injected field shows whether the factory fills the
    /// other components of the new object too.
    /// </summary>
    private sealed class NeedsFactory : MonoBehaviour
    {
        [Inject] public ICarFactory? factory = null;
    }

    [Fact]
    public void Car_factory_makes_live_cars_through_the_container_and_fills_their_injected_members()
    {
        var services = new ServiceCollection();
        // The factory gets this same engine instance from the container, which is why the car it
        // makes can be compared with the test's engine.
        services.AddSingleton(engine);
        services.AddTransient<ICarFactory, CarFactory>();
        using var provider = services.BuildServiceProvider();
        var template = GameTemplates.CreateCarTemplate();
        // The probe must be on the template before Create, because the factory copies the
        // template's components.
        template.AddComponent<NeedsFactory>();
        var prefab = template.GetComponent<CarController>()!;

        var factory = provider.GetRequiredService<ICarFactory>();
        var made = factory.Create(prefab);

        Assert.NotSame(prefab, made);
        Assert.Same(engine, made.Engine);
        Assert.NotNull(made.GetComponent<NeedsFactory>()!.factory);
        // Injection and joining the engine happen to the copy only. The template keeps a null
        // field and no engine, so it can serve again as a clean source.
        Assert.Null(template.GetComponent<NeedsFactory>()!.factory);
        Assert.Null(prefab.Engine);
        // The registration is transient, so each request to the provider returns a new factory.
        Assert.NotSame(factory, provider.GetRequiredService<ICarFactory>());
    }

    [Fact]
    public void Layers_are_named_once_for_the_whole_game()
    {
        GameLayers.Define();
        // The second call must neither fail nor move the names to other numbers, since any fixture
        // may define the layers again.
        GameLayers.Define();
        Assert.Equal(8, LayerMask.NameToLayer("Car"));
        Assert.Equal(9, LayerMask.NameToLayer("Container"));
        Assert.Equal(10, LayerMask.NameToLayer("Board"));
    }
}
