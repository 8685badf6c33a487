namespace Dockside;

/// <summary>The game's colour catalogue, built by code: every colour with its ship, container, tray and car meshes.</summary>
public static class DefaultCatalogue
{
    public static DataModelCar Create()
    {
        var catalogue = new DataModelCar();
        foreach (ColorType color in Enum.GetValues<ColorType>())
        {
            if (color == ColorType.None) continue;
            catalogue.datas.Add(new SetData { setColor = color });
        }
        return catalogue;
    }
}
