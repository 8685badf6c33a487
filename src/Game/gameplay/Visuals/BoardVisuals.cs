using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>
/// The board's meshes, made from simple shapes and painted with vertex colours. Heights follow
/// the board's layout: cars stand on the ground; a container's root stands 1.6 above its set
/// with its box reaching down to the ground; a parked container lands 0.5 above its tray pad's
/// root and a boarded one at 4.5, so pads and deck slots put their tops where the boxes land.
/// Seen from above, a car (0.9 × 1.7) and a container (1.3 × 2.0) fill exactly the footprint of
/// their solid colliders: nothing sticks out, so two pieces bump where they are seen to touch.
/// </summary>
public static class BoardVisuals
{
    private static readonly Color Glass = Color.FromHex("#2B3A52");
    private static readonly Color Tyre = Color.FromHex("#23262B");
    private static readonly Color Hub = Color.FromHex("#C9CED6");
    private static readonly Color HeadLight = Color.FromHex("#FFF3C4");
    private static readonly Color TailLight = Color.FromHex("#D92B30");
    private static readonly Color White = Color.FromHex("#F3F5F8");

    /// <summary>How many car variants each colour has (a level file's car names one by its index).</summary>
    public const int CarVariantCount = 3;

    /// <summary>The car variants of a colour, in catalogue order (<see cref="CarVariantCount"/> of them).</summary>
    public static Mesh[] CreateCars(ColorType color) => new[] { Sedan(color), Pickup(color), Van(color) };

    public static Mesh Sedan(ColorType color)
    {
        Color c = Palette.Of(color);
        var b = new MeshBuilder()
            .AddBox(new Vector3(0, 0.28f, 0), new Vector3(0.9f, 0.3f, 1.7f), c)
            .AddBox(new Vector3(0, 0.53f, -0.1f), new Vector3(0.8f, 0.2f, 0.9f), Glass)
            .AddBox(new Vector3(0, 0.66f, -0.1f), new Vector3(0.82f, 0.07f, 0.92f), Palette.Lighter(c, 0.25f));
        Lights(b, 0.33f);
        Bumpers(b, c);
        Wheels(b, 0.17f, 0.55f);
        return b.ToMesh($"Car.Sedan.{color}");
    }

    public static Mesh Pickup(ColorType color)
    {
        Color c = Palette.Of(color);
        var b = new MeshBuilder()
            .AddBox(new Vector3(0, 0.28f, 0), new Vector3(0.9f, 0.3f, 1.7f), c)
            .AddBox(new Vector3(0, 0.53f, 0.25f), new Vector3(0.8f, 0.2f, 0.6f), Glass)
            .AddBox(new Vector3(0, 0.66f, 0.25f), new Vector3(0.82f, 0.07f, 0.62f), Palette.Lighter(c, 0.25f))
            .AddBox(new Vector3(0, 0.435f, -0.42f), new Vector3(0.78f, 0.02f, 0.78f), Palette.Darker(c, 0.35f))
            .AddBox(new Vector3(0.42f, 0.5f, -0.42f), new Vector3(0.06f, 0.14f, 0.8f), c)
            .AddBox(new Vector3(-0.42f, 0.5f, -0.42f), new Vector3(0.06f, 0.14f, 0.8f), c)
            .AddBox(new Vector3(0, 0.5f, -0.82f), new Vector3(0.9f, 0.14f, 0.06f), c);
        Lights(b, 0.33f);
        Bumpers(b, c);
        Wheels(b, 0.19f, 0.56f);
        return b.ToMesh($"Car.Pickup.{color}");
    }

    public static Mesh Van(ColorType color)
    {
        Color c = Palette.Of(color);
        var b = new MeshBuilder()
            .AddBox(new Vector3(0, 0.39f, 0), new Vector3(0.9f, 0.52f, 1.7f), c)
            .AddBox(new Vector3(0, 0.5f, 0.84f), new Vector3(0.8f, 0.18f, 0.02f), Glass)
            .AddBox(new Vector3(0, 0.53f, 0.15f), new Vector3(0.9f, 0.14f, 1.0f), Glass)
            .AddBox(new Vector3(0, 0.675f, -0.05f), new Vector3(0.86f, 0.05f, 1.5f), Palette.Lighter(c, 0.3f));
        Lights(b, 0.3f);
        Bumpers(b, c);
        Wheels(b, 0.16f, 0.58f);
        return b.ToMesh($"Car.Van.{color}");
    }

    /// <summary>An open container: floor, two side walls and a closed front; open at the top and the back (−Z).</summary>
    public static Mesh Container(ColorType color)
    {
        Color c = Palette.Of(color);
        Color rib = Palette.Darker(c, 0.18f);
        Color rim = Palette.Lighter(c, 0.35f);
        Color inside = Palette.Darker(c, 0.3f);
        var b = new MeshBuilder()
            .AddBox(new Vector3(0, -1.55f, 0), new Vector3(1.3f, 0.1f, 2.0f), Palette.Lighter(c, 0.3f))
            .AddBox(new Vector3(0.6f, -0.95f, 0), new Vector3(0.1f, 1.1f, 2.0f), c)
            .AddBox(new Vector3(-0.6f, -0.95f, 0), new Vector3(0.1f, 1.1f, 2.0f), c)
            .AddBox(new Vector3(0, -0.95f, 0.95f), new Vector3(1.3f, 1.1f, 0.1f), c)
            .AddBox(new Vector3(0.59f, -0.42f, 0), new Vector3(0.12f, 0.06f, 2.0f), rim)
            .AddBox(new Vector3(-0.59f, -0.42f, 0), new Vector3(0.12f, 0.06f, 2.0f), rim)
            .AddBox(new Vector3(0, -0.42f, 0.94f), new Vector3(1.3f, 0.06f, 0.12f), rim)
            // Inside faces a shade darker, so the box reads as open from above.
            .AddBox(new Vector3(0.545f, -0.97f, 0), new Vector3(0.012f, 1.0f, 1.9f), inside)
            .AddBox(new Vector3(-0.545f, -0.97f, 0), new Vector3(0.012f, 1.0f, 1.9f), inside)
            .AddBox(new Vector3(0, -0.97f, 0.895f), new Vector3(1.08f, 1.0f, 0.012f), inside)
            .AddBox(new Vector3(0.59f, -1.0f, -0.96f), new Vector3(0.12f, 1.2f, 0.08f), rib)
            .AddBox(new Vector3(-0.59f, -1.0f, -0.96f), new Vector3(0.12f, 1.2f, 0.08f), rib);
        // Ribs stand on the side walls' outer faces without reaching past them.
        foreach (float z in new[] { -0.6f, -0.2f, 0.2f, 0.6f })
        {
            b.AddBox(new Vector3(0.64f, -0.95f, z), new Vector3(0.02f, 1.0f, 0.07f), rib);
            b.AddBox(new Vector3(-0.64f, -0.95f, z), new Vector3(0.02f, 1.0f, 0.07f), rib);
        }
        return b.ToMesh($"Container.{color}");
    }

    /// <summary>A deck slot of a ship: a framed pad whose top stands 2.1 above the slot (where a boarded box lands).</summary>
    public static Mesh DeckTray(ColorType color)
    {
        Color c = Palette.Of(color);
        return new MeshBuilder()
            .AddBox(new Vector3(0, 2.0f, 0), new Vector3(1.6f, 0.1f, 2.3f), Palette.Darker(c, 0.25f))
            .AddBox(new Vector3(0, 2.04f, 0), new Vector3(1.45f, 0.12f, 2.15f), Palette.Lighter(c, 0.45f))
            .ToMesh($"Tray.{color}");
    }

    /// <summary>
    /// A cargo ship about 7 long along X, bow toward −X, deck 2.8 high, bridge at the stern;
    /// its three deck slots sit at x = −1.8, 0 and 1.8.
    /// </summary>
    public static Mesh ShipHull(ColorType color)
    {
        Color c = Palette.Of(color);
        var outline = new[]
        {
            new Vector2(3.6f, -1.3f), new Vector2(3.6f, 1.3f), new Vector2(-2.6f, 1.3f),
            new Vector2(-3.6f, 0f), new Vector2(-2.6f, -1.3f),
        };
        var deck = new[]
        {
            new Vector2(3.5f, -1.2f), new Vector2(3.5f, 1.2f), new Vector2(-2.55f, 1.2f),
            new Vector2(-3.45f, 0f), new Vector2(-2.55f, -1.2f),
        };
        return new MeshBuilder()
            .AddPrism(outline, 0f, 1.0f, Palette.Darker(c, 0.45f))
            .AddPrism(outline, 1.0f, 1.15f, White)
            .AddPrism(outline, 1.15f, 2.6f, c)
            .AddPrism(deck, 2.6f, 2.75f, Palette.Lighter(c, 0.7f))
            .AddBox(new Vector3(3.15f, 3.4f, 0), new Vector3(0.7f, 1.3f, 2.0f), White)
            .AddBox(new Vector3(3.15f, 3.75f, 0), new Vector3(0.72f, 0.22f, 2.02f), Glass)
            .AddBox(new Vector3(3.2f, 4.3f, 0), new Vector3(0.36f, 0.5f, 0.36f), c)
            .ToMesh($"Ship.{color}");
    }

    /// <summary>A parking tray pad: a slate pedestal whose light top stands 0.5 high, where a parked box lands.</summary>
    public static Mesh TrayPad()
    {
        return new MeshBuilder()
            .AddBox(new Vector3(0, 0.21f, 0), new Vector3(1.7f, 0.42f, 2.4f), Color.FromHex("#56667D"))
            .AddBox(new Vector3(0, 0.46f, 0), new Vector3(1.55f, 0.08f, 2.25f), Color.FromHex("#DCE3EC"))
            .ToMesh("TrayPad");
    }

    /// <summary>A round soft shadow on the ground: dark in the middle, fading to nothing at the rim (radius 1).</summary>
    public static Mesh BlobShadow()
    {
        return new MeshBuilder()
            .AddDisc(Vector3.Zero, Vector3.UnitY, 1f, 24, Color.white, Color.white.WithAlpha(0f))
            .ToMesh("BlobShadow");
    }

    /// <summary>A blob shadow child for an object standing on the ground: flat, unlit, translucent black.</summary>
    public static GameObject CreateShadow(Vector2 size, int layer)
    {
        var go = new GameObject("Shadow") { layer = layer };
        go.transform.localPosition = new Vector3(0, 0.015f, 0);
        go.transform.localScale = new Vector3(size.X * 0.5f, 1f, size.Y * 0.5f);
        go.AddComponent<MeshFilter>().mesh = SharedShadow;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.color = new Color(0, 0, 0, 0.45f);
        renderer.unlit = true;
        return go;
    }

    private static readonly Mesh SharedShadow = BlobShadow();

    private static void Lights(MeshBuilder b, float y)
    {
        foreach (float x in new[] { -0.3f, 0.3f })
        {
            b.AddBox(new Vector3(x, y, 0.84f), new Vector3(0.16f, 0.08f, 0.02f), HeadLight);
            b.AddBox(new Vector3(x, y, -0.84f), new Vector3(0.16f, 0.08f, 0.02f), TailLight);
        }
    }

    private static void Bumpers(MeshBuilder b, Color c)
    {
        Color trim = Palette.Darker(c, 0.4f);
        b.AddBox(new Vector3(0, 0.17f, 0.82f), new Vector3(0.9f, 0.08f, 0.06f), trim);
        b.AddBox(new Vector3(0, 0.17f, -0.82f), new Vector3(0.9f, 0.08f, 0.06f), trim);
    }

    private static void Wheels(MeshBuilder b, float radius, float z)
    {
        // The tyres' outer faces are flush with the body's sides, the hubs just inside them.
        foreach (float x in new[] { -0.38f, 0.38f })
            foreach (float zz in new[] { -z, z })
            {
                b.AddCylinder(new Vector3(x, radius, zz), Vector3.UnitX, radius, 0.14f, 14, Tyre);
                b.AddCylinder(new Vector3(x * 1.005f, radius, zz), Vector3.UnitX, radius * 0.45f, 0.137f, 10, Hub);
            }
    }
}
