using System.Numerics;
using Dockside.Engine;
using Vell.Analytic.RemoteConfig;

namespace Dockside;

/// <summary>
/// The "GARemoteUnitTest" template of the engine's resources: a card over a dimmed screen with a
/// title, the list the rows go into, and a close button; and the row template it spawns from.
/// </summary>
public static class GameAnalyticsRemotePanel
{
    /// <summary>Above the game's screens and the developer buttons, below the unlock panel and the ad overlay.</summary>
    public const int SortingOrder = 1410;
    public const string Title = "GameAnalytics remote values";
    public const float RowHeight = 100f;

    /// <summary>Registers the template with the engine's resources under its name.</summary>
    public static void Register(Resources resources) => resources.Register(GameAnalyticRemoteTestUI.ResourceName, Create);

    /// <summary>The panel's template (detached; instantiated by the adapter's opener).</summary>
    public static GameObject Create()
    {
        var root = UiKit.Canvas(GameAnalyticRemoteTestUI.ResourceName, SortingOrder);
        root.AddComponent<RectTransform>().Stretch();
        UiKit.Paint(UiKit.Fill(root, "Dim"), Color.FromHex("#0B1A33B3"));
        var card = UiKit.CardPanel(root, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 860), UiKit.Card, 48);
        UiKit.Label(card, "Title", Title, 56, UiKit.Ink, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(860, 90));

        var content = UiKit.Element(card, "Content", new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(800, 5 * RowHeight), new Vector2(0.5f, 1f));
        content.AddComponent<RowStack>().rowHeight = RowHeight;

        var panel = root.AddComponent<GameAnalyticRemoteTestUI>();
        panel.content = content.transform;
        panel.itemPrefab = CreateRow();
        UiKit.PushButton(card, "CloseButton", "Close", UiKit.Warn, new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(400, 130), panel.Exit);
        return root;
    }

    /// <summary>The row template: the value's name on the left, its value on the right.</summary>
    private static GameAnalyticRemoteTestItem CreateRow()
    {
        var row = new GameObject("Row") { layer = 5 };
        var rect = row.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(800, RowHeight - 10);
        UiKit.Paint(row, UiKit.Lighter(UiKit.CardEdge, 0.5f), 20, blocksPointer: false);
        var item = row.AddComponent<GameAnalyticRemoteTestItem>();
        item.nameTxt = UiKit.Label(row, "Name", "", 44, UiKit.Ink, new Vector2(0f, 0.5f), new Vector2(220, 0), new Vector2(400, 80));
        item.nameTxt.alignment = TextAnchor.MiddleLeft;
        item.valueTxt = UiKit.Label(row, "Value", "", 44, UiKit.SkyDeep, new Vector2(1f, 0.5f), new Vector2(-140, 0), new Vector2(240, 80));
        item.valueTxt.alignment = TextAnchor.MiddleRight;
        return item;
    }
}
