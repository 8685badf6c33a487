/*
 * Checks the catalogue that maps a colour to its ship, tray, container and car meshes, and the
 * parts that read it. Some tests query a DataModelCar directly; others put one in a
 * DataModelController, add that to the engine and let car, container and ship models fetch their
 * meshes through the shared instance. Meshes are told apart by name or by reference. The default
 * catalogue's contents and the single-holder rule are covered too.
 */
using Dockside.Engine;
using Vell.Utils;

namespace Dockside.Game.Tests.Board;

[Collection(BoardTestBase.Statics)]
public class CatalogueTests : BoardTestBase
{
    private static Mesh M(string name) => new() { name = name };

    /// <summary>
    /// Builds a colour's entry with names derived from the tag, so a result such as "g.car2" shows
    /// both the entry and the variant it came from. With zero variants the car list is empty, not
    /// null.
    /// </summary>
    private static SetData Entry(ColorType color, string tag, int variants) => new()
    {
        setColor = color,
        meshShip = M(tag + ".ship"),
        meshTray = M(tag + ".tray"),
        meshContainer = M(tag + ".container"),
        lstCarModelData = Enumerable.Range(0, variants).Select(i => new ModelData { meshCar = M($"{tag}.car{i}") }).ToList(),
    };

    /// <summary>
    /// Red is entered twice and the lookups must stop at the first match. Blue stands ahead of it,
    /// so simply returning the first entry of the list would fail.
    /// </summary>
    [Fact]
    public void The_first_entry_of_a_colour_answers_every_lookup()
    {
        var catalogue = new DataModelCar();
        catalogue.datas.Add(Entry(ColorType.Blue, "blue", 1));
        catalogue.datas.Add(Entry(ColorType.Red, "first", 1));
        catalogue.datas.Add(Entry(ColorType.Red, "second", 1));

        Assert.Equal("first.ship", catalogue.GetMeshShip(ColorType.Red)!.name);
        Assert.Equal("first.tray", catalogue.GetMeshTray(ColorType.Red)!.name);
        Assert.Equal("first.container", catalogue.GetMeshContainer(ColorType.Red)!.name);
        // Car meshes are drawn at random, so a single draw could hit the right entry by luck;
        // twenty draws make a pick from the second Red entry very likely to show.
        for (int i = 0; i < 20; i++) Assert.Equal("first.car0", catalogue.GetMeshCar(ColorType.Red)!.name);
        Assert.Equal("blue.ship", catalogue.GetMeshShip(ColorType.Blue)!.name);
    }

    [Fact]
    public void Three_variants_come_up_equally_often_and_nothing_else_does()
    {
        var entry = Entry(ColorType.Green, "g", 3);
        var counts = new Dictionary<string, int>();
        // With a chance of one third per variant, the expected count is 2000 and the standard
        // deviation is √(6000 × 1/3 × 2/3), about 36.5. Six of those give the 220 allowed below,
        // so a fair draw practically does not fail.
        const int draws = 6000;
        for (int i = 0; i < draws; i++)
        {
            string name = entry.GetRandomMeshCar()!.name;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        // Comparing the full sorted list of names shows that each variant turned up and that no
        // other name did.
        Assert.Equal(new[] { "g.car0", "g.car1", "g.car2" }, counts.Keys.Order());
        // Each share is 2000 ± 6 standard deviations (about 220).
        Assert.All(counts.Values, c => Assert.InRange(c, 1780, 2220));
    }

    /// <summary>
    /// Covers two ways to have no mesh: Orange has no entry at all, while Gray has an entry whose
    /// car list is empty. In both cases the lookup gives null, and the models must keep the mesh
    /// they already show.
    /// </summary>
    [Fact]
    public void Colours_without_an_entry_or_without_variants_give_no_mesh_and_leave_the_model_alone()
    {
        var catalogue = new DataModelCar();
        catalogue.datas.Add(Entry(ColorType.Gray, "gray", 0));
        var holder = new GameObject("DataModel");
        holder.AddComponent<DataModelController>().dataModel = catalogue;
        // The holder is added with its catalogue already set, before the models ask for meshes
        // through it.
        engine.Add(holder);

        Assert.Null(catalogue.GetMeshShip(ColorType.Orange));
        Assert.Null(catalogue.GetMeshCar(ColorType.Gray));

        var carGo = new GameObject("car");
        var keep = M("keep");
        var filter = carGo.AddComponent<MeshFilter>();
        filter.mesh = keep;
        var model = carGo.AddComponent<CarModel>();
        model.meshFilter = filter;
        var container = carGo.AddComponent<ContainerModel>();
        // Car, container and ship all write to this one filter, so a single check afterwards
        // covers the three of them; the tray slot has its own.
        container.meshFilter = filter;
        engine.Add(carGo);

        var shipGo = new GameObject("ship");
        var slot = shipGo.AddComponent<MeshFilter>();
        slot.mesh = keep;
        var ship = shipGo.AddComponent<ShipModel>();
        ship.meshFilter = filter;
        ship.lstMeshTray.Add(slot);
        engine.Add(shipGo);

        model.SetUpModelCar(ColorType.Gray);
        container.SetUpModelContainer(ColorType.Orange);
        ship.SetUpMesh(ColorType.Orange);
        Assert.Same(keep, filter.mesh);
        Assert.Same(keep, slot.mesh);
        // Each piece says which colour it missed.
        var warnings = log.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message).ToArray();
        Assert.Contains(warnings, w => w.StartsWith("No car mesh for Gray", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("No container mesh for Orange", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("No ship mesh for Orange", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("No tray mesh for Orange", StringComparison.Ordinal));
    }

    [Fact]
    public void Car_and_container_models_take_their_colours_meshes_from_the_catalogue()
    {
        var catalogue = new DataModelCar();
        catalogue.datas.Add(Entry(ColorType.Purple, "purple", 1));
        var holder = new GameObject("DataModel");
        holder.AddComponent<DataModelController>().dataModel = catalogue;
        engine.Add(holder);

        var go = new GameObject("model");
        var filter = go.AddComponent<MeshFilter>();
        var car = go.AddComponent<CarModel>();
        car.meshFilter = filter;
        engine.Add(go);
        car.SetUpModelCar(ColorType.Purple);
        Assert.Equal("purple.car0", filter.mesh!.name);

        var container = go.AddComponent<ContainerModel>();
        container.meshFilter = filter;
        container.SetUpModelContainer(ColorType.Purple);
        Assert.Equal("purple.container", filter.mesh!.name);
    }

    /// <summary>
    /// The colour comparison includes order and count, so the catalogue must hold exactly one entry
    /// per colour in enum order, leaving out None.
    /// </summary>
    [Fact]
    public void Default_catalogue_covers_every_colour_with_its_own_tint_and_two_or_three_cars()
    {
        var catalogue = DefaultCatalogue.Create();
        var colours = Enum.GetValues<ColorType>().Where(c => c != ColorType.None).ToArray();
        Assert.Equal(colours, catalogue.datas.Select(d => d.setColor));
        foreach (var d in catalogue.datas)
        {
            Assert.NotNull(d.meshShip);
            Assert.NotNull(d.meshTray);
            Assert.NotNull(d.meshContainer);
            Assert.InRange(d.lstCarModelData.Count, 2, 3);
            Assert.All(d.lstCarModelData, v => Assert.NotEmpty(v.meshCar!.triangles));
            Assert.All(new[] { d.meshShip!, d.meshTray!, d.meshContainer! }, m => Assert.NotEmpty(m.triangles));
        }

        // No two colours closer than a clear step in RGB.
        var tints = colours.Select(Palette.Of).ToArray();
        // Starting j at i + 1 compares each pair once and skips comparing a colour with itself.
        for (int i = 0; i < tints.Length; i++)
            for (int j = i + 1; j < tints.Length; j++)
            {
                float dr = tints[i].r - tints[j].r, dg = tints[i].g - tints[j].g, db = tints[i].b - tints[j].b;
                // The distance is taken over all three channels together: a difference of 0.12 in
                // each gives about 0.208 and passes, while 0.1 in each gives about 0.173 and
                // fails.
                Assert.True(MathF.Sqrt(dr * dr + dg * dg + db * db) > 0.2f, $"{colours[i]} and {colours[j]} look alike");
            }
    }

    /// <summary>
    /// The first holder to wake up stays the instance, even though it has no catalogue yet, and a
    /// later one is destroyed although it brings one.
    /// </summary>
    [Fact]
    public void The_holder_keeps_the_catalogue_it_was_given_and_a_second_holder_removes_itself()
    {
        var bare = new GameObject("DataModel");
        var holder = bare.AddComponent<DataModelController>();
        engine.Add(bare);
        Assert.Same(holder, DataModelController.Instance);
        // Waking up adds nothing of its own.
        Assert.Null(holder.DataModel);
        var first = new DataModelCar();
        holder.dataModel = first;
        Assert.Same(first, holder.DataModel);

        var given = new DataModelCar();
        var second = new GameObject("Second");
        second.AddComponent<DataModelController>().dataModel = given;
        engine.Add(second);
        // The check waits for a frame so that the second holder's removal can take effect.
        host.Frame();
        Assert.True(second.IsDestroyed);
        Assert.Same(holder, DataModelController.Instance);

        // Clears the registration so that the third holder can become the instance; otherwise it
        // would be turned away like the second.
        SingletonRegistrations.ResetForTests();
        var third = new GameObject("Third");
        third.AddComponent<DataModelController>().dataModel = given;
        engine.Add(third);
        Assert.Same(given, DataModelController.Instance.dataModel);
    }
}
