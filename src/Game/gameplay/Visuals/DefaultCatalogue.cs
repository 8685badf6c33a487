namespace Dockside;

/// <summary>The game's colour catalogue, built by code: every colour with its ship, container, tray and car meshes.</summary>
public static class DefaultCatalogue
{
    /// <summary>One entry per colour (none for <see cref="ColorType.None"/>), in colour order.</summary>
    public static DataModelCar Create()
    {
        var catalogue = new DataModelCar();
        foreach (ColorType color in Enum.GetValues<ColorType>())
        {
            if (color == ColorType.None) continue;
            var entry = new SetData
            {
                setColor = color,
                meshShip = BoardVisuals.ShipHull(color),
                meshContainer = BoardVisuals.Container(color),
                meshTray = BoardVisuals.DeckTray(color),
            };
            foreach (var car in BoardVisuals.CreateCars(color)) entry.lstCarModelData.Add(new ModelData { meshCar = car });
            catalogue.datas.Add(entry);
        }
        return catalogue;
    }
}
