using Dockside.Engine;

namespace Dockside;

/// <summary>Authoring helper on a level template's root: gathers the sets and puts them in their shipping pose.</summary>
public class LevelToolSetup : MonoBehaviour
{
    /// <summary>The template's level map.</summary>
    public LevelMap? levelController;

    /// <summary>
    /// Lists every set on an active object under this root (the root included), in hierarchy
    /// order, and puts each car in Idle and each container in Line.
    /// </summary>
    public void SaveLevel()
    {
        var map = levelController ?? GetComponent<LevelMap>();
        if (map is null)
        {
            Debug.LogError($"SaveLevel: '{name}' has no level map to fill.");
            return;
        }
        levelController = map;
        map.lstSet.Clear();
        foreach (var set in gameObject.GetComponentsInChildren<SetController>(includeInactive: false))
        {
            map.lstSet.Add(set);
            set.carController?.ChangeState(CarState.Idle);
            set.conController?.ChangeState(ContainerState.Line);
        }
    }
}
