/*
 * Paints a city map into a texture and connects a city's roads, ground height and map picture to
 * the HUD. Draw fills the pixels cell by cell, taking each base colour from ColourOf. Attach does
 * not call Draw itself; it takes the texture from the city. No state is kept here between calls.
 */
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.City;

/// <summary>The picture of the whole map the minimap shows a window of: four pixels a cell, north at the top.</summary>
public static class CityMinimap
{
    public const int PixelsPerCell = 4;

    /// <summary>Show <paramref name="city"/> on the HUD's minimap and let its route guide plan on the city's lanes.</summary>
    public static void Attach(GameplayHudParts hud, CityWorld city)
    {
        hud.Route.Roads = city.Roads;
        hud.Route.GroundHeight = city.GroundHeight;
        // Without a map the route guide still gets its roads; only the minimap is left as it was.
        if (city.Map is { } map)
        {
            hud.Minimap.MapTexture = city.MinimapTexture;
            // The map is centred on the world's origin, so a 400 m side starts at -200.
            hud.Minimap.WorldMin = -map.SizeMetres / 2f;
            hud.Minimap.WorldSize = map.SizeMetres;
        }
    }

    public static Texture2D Draw(CityMap map)
    {
        // At least one pixel a side, even for a map without cells.
        var w = Math.Max(1, map.Width * PixelsPerCell);
        var h = Math.Max(1, map.Height * PixelsPerCell);
        var tex = new Texture2D(w, h, "City Minimap");
        var px = tex.Pixels;
        for (var r = 0; r < map.Height; r++)
        {
            for (var c = 0; c < map.Width; c++)
            {
                var cell = map[c, r];
                var colour = ColourOf(cell, c, r);
                for (var y = 0; y < PixelsPerCell; y++)
                {
                    for (var x = 0; x < PixelsPerCell; x++)
                    {
                        // Darkens a building's west and north rims only. The corner pixel checks
                        // just the diagonal neighbour. Outside the map reads as open ground, so
                        // border buildings get a rim too.
                        var edge = cell.Kind == CellKind.Building && (x == 0 || y == 0) && map[c - (x == 0 ? 1 : 0), r - (y == 0 ? 1 : 0)].Kind != CellKind.Building;
                        var k = edge ? Color.Lerp(colour, Color.Black, 0.35f) : colour;
                        var (cr, cg, cb, ca) = k.ToBytes();
                        // Four bytes a pixel, row by row: with w = 40, cell (2, 1) and x = 1, y =
                        // 3 give (7 * 40 + 9) * 4 = 1156.
                        var i = ((r * PixelsPerCell + y) * w + c * PixelsPerCell + x) * 4;
                        px[i] = cr;
                        px[i + 1] = cg;
                        px[i + 2] = cb;
                        px[i + 3] = ca;
                    }
                }
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Building tints follow position, in patches of 7 by 6 cells: column 15, row 7 gives (2 + 1) %
    /// 3 = 0, the first tint.
    /// </summary>
    private static Color ColourOf(CityCell cell, int c, int r) => cell.Kind switch
    {
        CellKind.Lane or CellKind.Junction => Color.FromHex("#2F333A"),
        CellKind.Sidewalk or CellKind.Lamp => Color.FromHex("#9AA1A9"),
        CellKind.Building => ((c / 7 + r / 6) % 3) switch
        {
            0 => Color.FromHex("#C9B99F"),
            1 => Color.FromHex("#B9AA92"),
            _ => Color.FromHex("#D3C6AF"),
        },
        CellKind.Park => Color.FromHex("#5E9B52"),
        CellKind.Tree => Color.FromHex("#3F7F3A"),
        CellKind.Parking => Color.FromHex("#6B7078"),
        CellKind.DutyPost => Color.FromHex("#2F6FE0"),
        _ => Color.FromHex("#7DA070"),
    };
}
