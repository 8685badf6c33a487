/*
 * Holds the table of design targets from which the levels after the first are searched out.
 * Program takes its list of level numbers from here, adds 1 in front, and looks up each recipe by
 * number before handing it to LevelDesigner. An entry fixes bounds and a seed rather than a
 * layout, so editing either can produce a quite different level, or none if no attempt meets the
 * bounds.
 */
namespace Dockside.LevelAuthoring;

/// <summary>The shipped levels after the first, easiest first.</summary>
public static class Recipes
{
    /// <summary>
    /// Numbers must be unique and not 1, since lookup takes the first match and 1 goes to the
    /// handmade level. Arguments are positional: level 2 has two ships, 3 spare moves, block rate
    /// 0.2, a win share from 0.3 to 1.0, at least 1 tray needed, no demand for a tray loss or
    /// container block, and seed 2.
    /// </summary>
    public static readonly Recipe[] All =
    {
        new(2, new[] { ColorType.Blue, ColorType.Yellow }, 3, 0.2, 0.3, 1.0, 1, false, false, 2,
            "two ships: a car of the second ship's colour waits on a parking tray"),
        new(3, new[] { ColorType.Green, ColorType.Red }, 2, 0.45, 0.2, 1.0, 1, false, true, 3,
            "a path runs through another set's container: that set goes first"),
        new(4, new[] { ColorType.Red, ColorType.Blue, ColorType.Yellow }, 2, 0.45, 0.1, 0.8, 2, true, false, 4,
            "three ships; parking too many of the later colours fills the trays"),
        new(5, new[] { ColorType.Yellow, ColorType.Green, ColorType.Purple }, 2, 0.55, 0.05, 0.6, 2, true, false, 5,
            "cars stuck behind other colours: park them in the right order"),
        new(6, new[] { ColorType.Blue, ColorType.Orange, ColorType.Red, ColorType.Blue }, 2, 0.55, 0.02, 0.5, 3, true, false, 6,
            "four ships, one colour twice"),
        new(7, new[] { ColorType.Green, ColorType.Purple, ColorType.Yellow, ColorType.Red }, 1, 0.6, 0.01, 0.4, 3, true, false, 7,
            "four colours and one spare move"),
        new(8, new[] { ColorType.Orange, ColorType.BlueCyan, ColorType.Red, ColorType.Green }, 1, 0.65, 0.005, 0.3, 4, true, false, 8,
            "the trays are the real limit"),
        new(9, new[] { ColorType.Purple, ColorType.Yellow, ColorType.Blue, ColorType.Orange, ColorType.Green }, 2, 0.6, 0.002, 0.3, 3, true, false, 9,
            "five ships", true),
        new(10, new[] { ColorType.Red, ColorType.Green, ColorType.PinkBlur, ColorType.Blue, ColorType.Yellow }, 1, 0.65, 0.001, 0.2, 4, true, false, 10,
            "five ships, one spare move", true),
        new(11, new[] { ColorType.BlueCyan, ColorType.Orange, ColorType.Purple, ColorType.Red, ColorType.Green }, 1, 0.7, 0.0005, 0.15, 4, true, false, 11,
            "long chains of blocked cars", true),
        new(12, new[] { ColorType.Yellow, ColorType.Blue, ColorType.Red, ColorType.Purple, ColorType.Orange }, 0, 0.7, 0.0001, 0.1, 4, true, false, 12,
            "no spare move: every launch must count", true),
    };
}
