using System.Numerics;
using Dockside;
using Vell.Analytic;
using Dockside.Engine;

namespace Vell.Analytic.RemoteConfig;

/// <summary>The developer panel of the GameAnalytics remote settings: one row per value, and a close button.</summary>
public class GameAnalyticRemoteTestUI : MonoBehaviour
{
    /// <summary>The name the panel's template has in the engine's resources.</summary>
    public const string ResourceName = "GARemoteUnitTest";

    public GameAnalyticRemoteTestItem itemPrefab = null!;
    public Transform content = null!;

    /// <summary>Builds one row per entry, in order, under <see cref="content"/>.</summary>
    public void Spawn(List<RemoteSettingsRow> rows)
    {
        foreach (var row in rows)
        {
            var item = Instantiate(itemPrefab.gameObject, content);
            item.GetComponent<GameAnalyticRemoteTestItem>()!.Init(row.name, row.value);
        }
    }

    /// <summary>The close button: removes the panel.</summary>
    public void Exit()
    {
        Destroy(gameObject);
    }
}

/// <summary>One row of the panel: a value's name and its value.</summary>
public class GameAnalyticRemoteTestItem : MonoBehaviour
{
    public Text nameTxt = null!;
    public Text valueTxt = null!;

    public void Init(string name, string value)
    {
        nameTxt.text = name;
        valueTxt.text = value;
    }
}

/// <summary>Lays the rows of the panel's list out top-down, one under the other, in hierarchy order.</summary>
public class RowStack : MonoBehaviour
{
    public float rowHeight = 100f;

    protected override void LateUpdate()
    {
        int index = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var rect = transform.GetChild(i).gameObject.GetComponent<RectTransform>();
            if (rect is null) continue;
            rect.anchoredPosition = new Vector2(0f, -rowHeight * (index + 0.5f));
            index++;
        }
    }
}
