/*
 * Checks that CityMapParser turns a text plan of a town into cells, spots and a duty post. Parse
 * takes the text itself and Load reads the shipped city; both give a map that carries its own
 * Problems list, so bad input shows up there as data and not as an exception. Crossroads serves
 * the tests of good input, BadMaps pairs a broken text with one problem it must raise, and random
 * texts cover the rest. Problem positions count from 1, map cells from 0 as [column, row].
 */
using System.Numerics;
using CsCheck;
using OrvoWorks.Content.City;

namespace Game.Tests.City;

public sealed class CityMapParserTests : GameTestBase
{
    // A small crossroads: north-south and east-west roads of two lanes meeting at a junction,
    // sidewalks, buildings, a park, a lamp, a tree, parking, the duty post and two spots.
    private const string Crossroads = """
        ; a test town
        name Testville
        cell 4
        spot a crash-north  On the northbound lane
        spot b walk-east    On the east sidewalk

        map
        ##.v^.##
        #L.v^..#
        ...v^.b.
        <<<++<<<
        >>>++>>>
        .T.v^.P.
        "".va.DD
        "".v^.DD
        """;

    [Fact]
    public void A_good_map_gives_its_cells_spots_and_duty_post()
    {
        var map = CityMapParser.Parse(Crossroads);

        // Only the four lanes that run off the edge of this small map are reported.
        Assert.Equal(4, map.Problems.Count);
        // The four are the outward ends: '^' at (4, 0), 'v' at (3, 7), '<' at (0, 3) and '>' at
        // (7, 4). An inward end such as 'v' at (3, 0) has road ahead and raises nothing.
        Assert.All(map.Problems, p => Assert.Contains("ends without a road ahead", p.Message));
        Assert.Equal(("Testville", 4f, 8, 8), (map.Name, map.CellSize, map.Width, map.Height));
        Assert.Equal(new CityCell(CellKind.Lane, LaneDirection.South), map[3, 0]);
        Assert.Equal(new CityCell(CellKind.Lane, LaneDirection.North), map[4, 0]);
        Assert.Equal(new CityCell(CellKind.Lane, LaneDirection.West), map[0, 3]);
        Assert.Equal(new CityCell(CellKind.Lane, LaneDirection.East), map[7, 4]);
        Assert.Equal(CellKind.Junction, map[3, 3].Kind);
        Assert.Equal(CellKind.Lamp, map[1, 1].Kind);
        Assert.Equal(CellKind.Tree, map[1, 5].Kind);
        Assert.Equal(CellKind.Park, map[0, 6].Kind);
        Assert.Equal(CellKind.Parking, map[6, 5].Kind);
        Assert.Equal(4, map.Count(CellKind.DutyPost));
        Assert.Equal(4, map.Count(CellKind.Junction));

        // A spot counts as the cells on both sides of it: a lane above and below it, a sidewalk left and right.
        var crash = map.FindSpot("crash-north")!;
        Assert.Equal(('a', 4, 6, "On the northbound lane"), (crash.Letter, crash.Column, crash.Row, crash.Description));
        Assert.Equal(new CityCell(CellKind.Lane, LaneDirection.North), map[4, 6]);
        // Headings are compass degrees with 0 as north, taken here from the lane the spot stands
        // on.
        Assert.Equal(0f, crash.Heading);
        var walk = map.FindSpot("walk-east")!;
        Assert.Equal(CellKind.Sidewalk, map[6, 2].Kind);
        Assert.Equal(270f, walk.Heading); // the westbound lane just south of it
        // The post fills columns 6 to 7 and rows 6 to 7, so the midpoint of two opposite corner
        // cells is its centre.
        Assert.Equal(map.CellCentre(6, 6) / 2f + map.CellCentre(7, 7) / 2f, map.DutyPostCentre);
    }

    [Fact]
    public void Cells_and_world_points_map_onto_each_other_with_north_up()
    {
        var map = CityMapParser.Parse(Crossroads);

        // 8 cells of 4 m: the map spans -16..16 m; row 0 is the north edge (+Z).
        Assert.Equal(new Vector3(-14f, 0f, 14f), map.CellCentre(0, 0));
        Assert.Equal(new Vector3(14f, 0f, -14f), map.CellCentre(7, 7));
        for (var r = 0; r < map.Height; r++)
        {
            for (var c = 0; c < map.Width; c++)
            {
                // A cell reaches 2 m from its centre, so 1.9 m east and south stays just inside.
                // Cell (0, 0) is probed at x -12.1, z 12.1, with its borders at -12 and 12; a
                // swapped axis would land elsewhere.
                Assert.Equal((c, r), map.CellAt(map.CellCentre(c, r) + new Vector3(1.9f, 0f, -1.9f)));
            }
        }
        // 17 m is 1 m past the east edge. CellAt still gives a column there, which InBounds has to
        // reject, while CellUnder answers Open for a point off the map.
        Assert.False(map.InBounds(map.CellAt(new Vector3(17f, 0f, 0f)).Column, 0));
        Assert.Equal(CellKind.Open, map.CellUnder(new Vector3(100f, 0f, 0f)).Kind);
    }

    [Fact]
    public void The_shipped_city_reads_without_a_problem()
    {
        var map = CityMapParser.Load();

        Assert.Empty(map.Problems);
        Assert.True(map.Width >= 150 && map.Height >= 100, $"The city is only {map.Width} x {map.Height} cells.");
        // A couple of minutes to ride across at speed: about a kilometre each way.
        Assert.InRange(map.SizeMetres.X, 800f, 2000f);
        Assert.NotNull(map.DutyPostCentre);
        // Three spots per duty, named after the duty, for its layouts.
        Assert.Equal(15, map.Spots.Count);
        // Fifteen spots in total and three for each of five prefixes leave no room for a spot with
        // another name.
        foreach (var duty in new[] { "wrong-parking-", "accident-", "overspeed-", "chase-", "vip-" })
        {
            Assert.Equal(3, map.Spots.Count(s => s.Id.StartsWith(duty, StringComparison.Ordinal)));
        }
        Assert.All(map.Spots, s => Assert.False(string.IsNullOrWhiteSpace(s.Description), $"Spot {s.Id} has no description."));
        Assert.All(map.Spots, s => Assert.NotEqual(CellKind.Building, map[s.Column, s.Row].Kind));
        Assert.Contains(map.Spots, s => map[s.Column, s.Row].Kind == CellKind.Lane);
    }

    public static TheoryData<string, int, int, string> BadMaps => new()
    {
        // text, line, column, part of the message
        { "map\n...\n.X.\n...", 3, 2, "unknown character 'X'" },
        { "map\n...\n.\t.\n...", 3, 2, "U+0009 (a tab)" },
        { "map\n....\n..\n....\n....", 3, 3, "2 characters long but the map is 4 wide; padded" },
        { "map\n....\n......\n....", 3, 5, "the rest is ignored" },
        { "colour blue\nmap\n...", 1, 1, "unknown line \"colour blue\"" },
        { "  size 4\nmap\n...", 1, 3, "unknown line" },
        { "cell abc\nmap\n...", 1, 1, "\"cell\" needs one number" },
        { "cell 500\nmap\n...", 1, 1, "from 1 to 50" },
        { "name\nmap\n...", 1, 1, "\"name\" needs a text" },
        { "spot 1 a\nmap\n...", 1, 1, "a spot line is" },
        { "spot v lane\nmap\n...", 1, 1, "other than v" },
        { "spot a\nmap\n.a.", 1, 1, "a spot line is" },
        { "spot a here\nmap\n...", 1, 1, "spot 'a' (here) is not on the map" },
        { "map\n.q.", 2, 2, "spot 'q' has no \"spot\" line" },
        { "spot a x\nspot a y\nmap\n.a.", 2, 6, "declared twice" },
        { "spot a x\nmap\n.a.\n.a.", 4, 2, "already at line 3, column 2" },
        { "spot a x\nspot b x\nmap\n.ab", 2, 8, "spot id \"x\" is used twice" },
        { "cell 5\n; no grid at all", 2, 1, "no \"map\" line" },
        { "map", 1, 1, "the grid after \"map\" is empty" },
        { "map extra\nD..", 1, 5, "nothing may follow" },
        { "map\n....\n....", 1, 1, "no duty post" },
        { "map\nD.D", 2, 3, "more than one duty post" },
        { "map\nD\n><", 3, 1, "runs head-on" },
        { "map\nD\n>#", 3, 1, "ends without a road ahead" },
        { "map\nD\n.^", 3, 2, "ends without a road ahead" },
    };

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void Bad_input_is_reported_with_its_line_and_column_and_the_rest_is_built(string text, int line, int column, string message)
    {
        var map = CityMapParser.Parse(text);

        // One matching problem is enough, because a text may raise others as well: several of
        // these maps also lack a duty post.
        Assert.True(map.Problems.Any(p => p.Line == line && p.Column == column && p.Message.Contains(message, StringComparison.Ordinal)),
            "Got: " + string.Join(" | ", map.Problems));
    }

    [Fact]
    public void Ragged_and_unknown_cells_become_open_ground_while_the_rest_is_kept()
    {
        var map = CityMapParser.Parse("map\nD..#\n.X\n#..#");

        Assert.Equal((4, 3), (map.Width, map.Height));
        Assert.Equal(CellKind.Open, map[1, 1].Kind);
        Assert.Equal(CellKind.Open, map[3, 1].Kind);
        Assert.Equal(CellKind.Building, map[3, 2].Kind);
        // One problem is for the X and one for the short row, whose two missing cells are reported
        // together. The D keeps a missing duty post out of the count.
        Assert.Equal(2, map.Problems.Count);
    }

    [Fact]
    public void Any_text_at_all_parses_without_throwing()
    {
        var chars = Gen.Char["><^v+.#\"TLPD abcqvz;\n\r\t\u00e9X0spotcellnamemap"];
        // Drawn 3 : 3 : 1. The second form starts with a valid header, so its random characters
        // reach the grid code instead of ending at a missing "map" line; the third is not bound to
        // the alphabet above.
        Gen.Frequency<string>(
                (3, chars.Array[0, 400].Select(a => new string(a))),
                (3, chars.Array[0, 300].Select(a => "spot a x\ncell 3\nmap\n" + new string(a))),
                (1, Gen.String))
            .Sample(text =>
            {
                var map = CityMapParser.Parse(text);
                // A size of zero is allowed, since a text may hold no grid.
                Assert.True(map.Width >= 0 && map.Height >= 0);
                Assert.All(map.Problems, p => Assert.True(p.Line >= 1 && p.Column >= 1, p.ToString()));
            }, iter: 2000);
    }
}
