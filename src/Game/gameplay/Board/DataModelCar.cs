using Dockside.Engine;

namespace Dockside;

/// <summary>The colour catalogue: per colour the meshes of ship hull, container, deck tray and car variants.</summary>
public class DataModelCar
{
    public List<SetData> datas = new();

    public Mesh? GetMeshShip(ColorType color) => Find(color)?.meshShip;
    public Mesh? GetMeshTray(ColorType color) => Find(color)?.meshTray;
    public Mesh? GetMeshContainer(ColorType color) => Find(color)?.meshContainer;
    public Mesh? GetMeshCar(ColorType color) => Find(color)?.GetRandomMeshCar();

    /// <summary>The first entry of the colour; later entries of the same colour are never read.</summary>
    private SetData? Find(ColorType color)
    {
        foreach (var d in datas)
            if (d.setColor == color) return d;
        return null;
    }
}

/// <summary>One colour's entry of the catalogue.</summary>
[Serializable]
public class SetData
{
    public ColorType setColor;
    public Mesh? meshShip;
    public Mesh? meshContainer;
    public Mesh? meshTray;
    public List<ModelData> lstCarModelData = new();

    /// <summary>The mesh of one car variant, each equally likely; none without variants.</summary>
    public Mesh? GetRandomMeshCar()
    {
        if (lstCarModelData.Count == 0) return null;
        int index = GameRandom.Shared.Next(0, lstCarModelData.Count);
        return lstCarModelData[index].meshCar;
    }
}

/// <summary>One car variant.</summary>
[Serializable]
public class ModelData
{
    public Mesh? meshCar;
}

/// <summary>The random generator the game draws from (never seeded by the game).</summary>
public static class GameRandom
{
    public static Random Shared => Random.Shared;
}
