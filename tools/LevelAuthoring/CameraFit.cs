using System.Numerics;
using Dockside.Engine;

namespace Dockside.LevelAuthoring;

/// <summary>
/// Picks a level's field of view: the narrowest (so the pieces look as big as they can) that
/// still shows the whole level, the parking trays and the head ship in the portrait screen,
/// clear of the heads-up display along the top and of the banner along the bottom.
/// </summary>
public static class CameraFit
{
    public const int ScreenWidth = 540;
    public const int ScreenHeight = 960;

    /// <summary>
    /// Share of the screen kept free on each side, at the bottom (for the banner and its backdrop,
    /// 160 of the canvas's 1920 units, an adaptive banner 180) and at the top (for the heads-up display).
    /// </summary>
    public const float SideMargin = 0.03f, BottomMargin = 0.1f, TopMargin = 0.12f;

    public static float FieldOfView(IEnumerable<Vector3> levelPoints, float min = 40f, float max = 75f)
    {
        var cam = new GameObject("FitCamera").AddComponent<Camera>();
        cam.transform.position = GameplayScene.CameraPosition;
        cam.transform.LookAt(GameplayScene.CameraTarget);

        var points = new List<Vector3>(levelPoints);
        foreach (var x in GameplayScene.TrayX)
            foreach (var dx in new[] { -0.9f, 0.9f })
                foreach (var dz in new[] { -0.9f, 0.9f })
                    points.Add(new Vector3(x + dx, 0f, GameplayScene.TrayZ + dz));
        // The head ship: a hull about six long and three wide, with containers stacked on deck.
        float head = GameplayScene.QueueX[0];
        foreach (var dx in new[] { -3.2f, 3.2f })
            foreach (var dz in new[] { -1.6f, 1.6f })
                foreach (var y in new[] { 0f, 4.8f })
                    points.Add(new Vector3(head + dx, y, GameplayScene.LaneZ + dz));

        for (float fov = min; fov <= max; fov += 1f)
        {
            cam.fieldOfView = fov;
            if (points.All(p => Fits(cam, p))) return fov;
        }
        return max;
    }

    private static bool Fits(Camera cam, Vector3 p)
    {
        var s = cam.WorldToScreenPoint(p, ScreenWidth, ScreenHeight);
        if (s.Z <= 0f) return false;
        float x = s.X / ScreenWidth, y = s.Y / ScreenHeight;
        return x >= SideMargin && x <= 1f - SideMargin && y >= TopMargin && y <= 1f - BottomMargin;
    }

    /// <summary>The corners of every car and container of a level (at ground and container height) and the points of every path.</summary>
    public static IEnumerable<Vector3> PointsOf(LevelMap level, float pieceTop = 1.6f)
    {
        var list = new List<Vector3>();
        var c = new Vector2[4];
        foreach (var set in level.lstSet)
        {
            foreach (var piece in new Component?[] { set.carController, set.conController })
            {
                if (piece is null || LevelGeometry.SolidBox(piece.gameObject) is not BoxCollider box) continue;
                GroundBox.From(box).Corners(c);
                foreach (var v in c) { list.Add(new Vector3(v.X, 0f, v.Y)); list.Add(new Vector3(v.X, pieceTop, v.Y)); }
            }
            if (set.curvedLine?.curvePoints is Vector3[] points) list.AddRange(points);
        }
        return list;
    }
}
