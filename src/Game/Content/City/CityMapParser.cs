/*
 * Turns the text of a city map into a CityMap and a list of problems, each with a 1-based line and
 * column. Load fetches the text, hands it to Parse and logs what Parse reports. Parse first reads
 * header lines up to "map", then treats the remaining lines as the grid. Spot letters are
 * collected while the grid is read and resolved only afterwards, because the ground under a spot
 * is worked out from its neighbours. The road and duty post checks come last, since they need the
 * finished cells. The passes share one cell array and one problem list.
 */
using System.Globalization;
using Engine;

namespace OrvoWorks.Content.City;

/// <summary>
/// Reads a city map file (see the legend at the top of Resources/City/city.txt). It never throws
/// on bad input: every mistake becomes a <see cref="MapProblem"/> with its line and column, and
/// the map is built from what could be read (unknown characters count as open ground, short lines
/// are padded with it and long ones cut).
/// </summary>
public static class CityMapParser
{
    /// <summary>Resource path of the game's city map.</summary>
    public const string ResourcePath = "City/city";

    /// <summary>
    /// Metres per cell when the header has no valid "cell" line, and also for the empty map Load
    /// returns when the resource is missing.
    /// </summary>
    public const float DefaultCellSize = 5f;

    /// <summary>Parse the game's map from the resources; a missing file gives an empty map with one problem.</summary>
    public static CityMap Load(string resourcePath = ResourcePath)
    {
        var asset = Resources.Load<TextAsset>(resourcePath);
        if (asset is null)
        {
            var problems = new[] { new MapProblem(1, 1, $"the map resource '{resourcePath}' was not found") };
            // Logged as an error because there is no map at all; problems inside a file that was
            // found are only warnings, as a usable map still results.
            Log.Error($"City map: {problems[0]}");
            return new CityMap("", DefaultCellSize, 0, 0, [], [], problems);
        }
        var map = Parse(asset.Text);
        foreach (var p in map.Problems)
        {
            Log.Warning($"City map '{resourcePath}', {p}");
        }
        return map;
    }

    /// <summary>
    /// Does no logging itself: callers read the result's Problems. These stand in the order of the
    /// passes (header, grid, spots, roads, duty post), not sorted by line.
    /// </summary>
    public static CityMap Parse(string text)
    {
        var problems = new List<MapProblem>();
        var lines = (text ?? string.Empty).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Files with CRLF endings would otherwise carry a carriage return in each row, which
            // would widen the row by one and be reported as an unknown character.
            lines[i] = lines[i].TrimEnd('\r');
        }

        var name = "";
        var cellSize = DefaultCellSize;
        var declared = new Dictionary<char, (string Id, string Description, int Line)>();
        var mapLine = -1;
        for (var i = 0; i < lines.Length && mapLine < 0; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == ';')
            {
                continue;
            }
            // At most three parts, so the third keeps the rest of the line whole; ReadSpot splits
            // it again into id and description.
            var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "map":
                    if (parts.Length > 1)
                    {
                        problems.Add(new MapProblem(i + 1, 5, "nothing may follow \"map\" on its line"));
                    }
                    mapLine = i;
                    break;
                case "name":
                    // Cut from the line rather than taken from the parts, so a name of several
                    // words keeps its inner spacing.
                    name = parts.Length > 1 ? line[4..].Trim() : "";
                    if (name.Length == 0)
                    {
                        problems.Add(new MapProblem(i + 1, 1, "\"name\" needs a text"));
                    }
                    break;
                case "cell":
                    // The range is tested as a negated "inside" so that NaN, which TryParse
                    // accepts, is refused too: it fails both comparisons. The invariant culture
                    // makes "2.5" read the same on every machine.
                    if (parts.Length != 2 || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size >= 1f && size <= 50f))
                    {
                        problems.Add(new MapProblem(i + 1, 1, $"\"cell\" needs one number of metres from 1 to 50; kept {DefaultCellSize.ToString(CultureInfo.InvariantCulture)}"));
                    }
                    else
                    {
                        cellSize = size;
                    }
                    break;
                case "spot":
                    ReadSpot(parts, i + 1, lines[i], declared, problems);
                    break;
                default:
                    // The column comes from the untrimmed line, so a bad word indented by two
                    // spaces is reported at column 3.
                    problems.Add(new MapProblem(i + 1, lines[i].IndexOf(parts[0], StringComparison.Ordinal) + 1,
                        $"unknown line \"{Shorten(line)}\": expected \"name\", \"cell\", \"spot\", \"map\" or a \";\" comment"));
                    break;
            }
        }
        if (mapLine < 0)
        {
            // Name and cell size survive into the empty map, but declared spots are dropped
            // because they have no cell to stand on.
            problems.Add(new MapProblem(lines.Length, 1, "the file has no \"map\" line, so it has no grid"));
            return new CityMap(name, cellSize, 0, 0, [], [], problems);
        }

        // The grid: every line after "map", without the empty lines that end the file.
        var last = lines.Length - 1;
        // Only lines of length zero are dropped. A last line made of spaces stays as a row of open
        // ground, and an empty line between rows stays as a short row.
        while (last > mapLine && lines[last].Length == 0)
        {
            last--;
        }
        var rows = new List<(string Text, int Line)>();
        for (var i = mapLine + 1; i <= last; i++)
        {
            // Rows are kept untrimmed with their file line: leading spaces are cells, and a ";"
            // here is an unknown character, not a comment.
            rows.Add((lines[i], i + 1));
        }
        if (rows.Count == 0)
        {
            problems.Add(new MapProblem(mapLine + 1, 1, "the grid after \"map\" is empty"));
            return new CityMap(name, cellSize, 0, 0, [], [], problems);
        }

        // The width most lines agree on; the others are reported and padded or cut to it.
        var width = rows.GroupBy(r => r.Text.Length).OrderByDescending(g => g.Count()).ThenByDescending(g => g.Key).First().Key;
        var height = rows.Count;
        // New cells are default values, which means Open with no direction. Unknown characters and
        // repeated spot letters rely on this, as nothing is written for them.
        var cells = new CityCell[width * height];
        var spotCells = new Dictionary<char, (int Col, int Row, int Line)>();
        for (var r = 0; r < height; r++)
        {
            var (row, line) = rows[r];
            if (row.Length != width)
            {
                // Points at the first missing or first surplus column: in a map 10 wide, a row of
                // 8 is reported at column 9 and a row of 12 at column 11.
                problems.Add(new MapProblem(line, Math.Min(row.Length, width) + 1,
                    $"the line is {row.Length} characters long but the map is {width} wide; " + (row.Length < width ? "padded with open ground" : "the rest is ignored")));
            }
            for (var c = 0; c < width; c++)
            {
                var ch = c < row.Length ? row[c] : ' ';
                if (TryCell(ch, out var cell))
                {
                    cells[r * width + c] = cell;
                }
                else if (IsSpotLetter(ch))
                {
                    if (spotCells.TryGetValue(ch, out var first))
                    {
                        problems.Add(new MapProblem(line, c + 1, $"spot '{ch}' is already at line {first.Line}, column {first.Col + 1}; this one counts as open ground"));
                    }
                    else
                    {
                        spotCells[ch] = (c, r, line);
                    }
                }
                else
                {
                    problems.Add(new MapProblem(line, c + 1, $"unknown character {Describe(ch)}; it counts as open ground"));
                }
            }
        }

        // Holds the same array as the final map, so cells written below show through it. Its
        // DutyPostCells are gathered here, before the spots are filled in; that list stays right
        // because InferUnder never returns a DutyPost cell.
        var map0 = new CityMap(name, cellSize, width, height, cells, [], []);
        // A spot stands in for the cells on both sides of it.
        foreach (var (letter, (col, row, _)) in spotCells)
        {
            // Until its turn comes a spot cell reads as Open, so where two spots touch, the one
            // handled first sees open ground in place of the other.
            cells[row * width + col] = InferUnder(map0, col, row);
        }

        var spots = new List<CitySpot>();
        // Sorted into reading order, which becomes the order of the map's Spots and so decides
        // which one FindSpot returns when two share an id.
        foreach (var (letter, (col, row, line)) in spotCells.OrderBy(s => s.Value.Row).ThenBy(s => s.Value.Col))
        {
            string id, description;
            if (declared.TryGetValue(letter, out var d))
            {
                id = d.Id;
                description = d.Description;
            }
            else
            {
                problems.Add(new MapProblem(line, col + 1, $"spot '{letter}' has no \"spot\" line; its id is \"{letter}\""));
                id = letter.ToString();
                description = "";
            }
            // The heading is looked up after every spot cell is filled in, so a spot placed within
            // a lane takes that lane's own heading.
            spots.Add(new CitySpot(letter, id, description, col, row, map0.CellCentre(col, row), NearestLaneHeading(map0, col, row)));
        }
        foreach (var (letter, d) in declared)
        {
            if (!spotCells.ContainsKey(letter))
            {
                problems.Add(new MapProblem(d.Line, 1, $"spot '{letter}' ({d.Id}) is not on the map"));
            }
        }

        // Must follow the filling in of spots: a spot in the middle of a lane would otherwise look
        // like open ground and be reported as the lane's end.
        CheckRoads(map0, rows, problems);
        CheckDutyPost(map0, rows, problems, mapLine + 1);
        return new CityMap(name, cellSize, width, height, cells, spots, problems);
    }

    private static void ReadSpot(string[] parts, int line, string raw, Dictionary<char, (string, string, int)> declared, List<MapProblem> problems)
    {
        // For "spot b bakery The corner shop" the parts are "spot", "b" and "bakery The corner
        // shop"; the last is split below into the id "bakery" and the description.
        if (parts.Length < 3 || parts[1].Length != 1 || !IsSpotLetter(parts[1][0]))
        {
            problems.Add(new MapProblem(line, 1, "a spot line is \"spot <letter> <id> <description>\", with a letter from a to z other than v"));
            return;
        }
        var letter = parts[1][0];
        var rest = parts[2].Split((char[]?)null, 2, StringSplitOptions.RemoveEmptyEntries);
        var id = rest[0];
        var description = rest.Length > 1 ? rest[1].Trim() : "";
        if (declared.ContainsKey(letter))
        {
            // The search starts after the word "spot" so that its own letters do not match: in
            // "spot s shop" the letter is found at column 6, not 1.
            problems.Add(new MapProblem(line, raw.IndexOf(letter, raw.IndexOf("spot", StringComparison.Ordinal) + 4) + 1, $"spot '{letter}' is declared twice; the first line counts"));
            return;
        }
        // Unlike a repeated letter, a repeated id is reported but still stored, so both spots
        // reach the map.
        if (declared.Values.Any(v => v.Item1 == id))
        {
            problems.Add(new MapProblem(line, raw.IndexOf(id, StringComparison.Ordinal) + 1, $"spot id \"{id}\" is used twice"));
        }
        declared[letter] = (id, description, line);
    }

    private static bool TryCell(char ch, out CityCell cell)
    {
        cell = ch switch
        {
            '>' => new CityCell(CellKind.Lane, LaneDirection.East),
            '<' => new CityCell(CellKind.Lane, LaneDirection.West),
            '^' => new CityCell(CellKind.Lane, LaneDirection.North),
            'v' => new CityCell(CellKind.Lane, LaneDirection.South),
            '+' => new CityCell(CellKind.Junction),
            '.' => new CityCell(CellKind.Sidewalk),
            '#' => new CityCell(CellKind.Building),
            '"' => new CityCell(CellKind.Park),
            'T' => new CityCell(CellKind.Tree),
            'L' => new CityCell(CellKind.Lamp),
            'P' => new CityCell(CellKind.Parking),
            'D' => new CityCell(CellKind.DutyPost),
            ' ' => new CityCell(CellKind.Open),
            _ => new CityCell((CellKind)(-1)),
        };
        // The fallback kind of -1 marks a character that is no cell; the named kinds start at 0.
        // On false the caller must not use the cell.
        return (int)cell.Kind >= 0;
    }

    /// <summary>
    /// The letter v is left out because it draws a southbound lane. The other letters that draw
    /// cells are capitals, so they cannot clash with spots.
    /// </summary>
    private static bool IsSpotLetter(char ch) => ch is >= 'a' and <= 'z' and not 'v';

    /// <summary>The kind a spot cell stands for: that of its two neighbours across, when they agree.</summary>
    private static CityCell InferUnder(CityMap map, int c, int r)
    {
        // Beyond the edge the map reads as Open, so a spot in column 0 with open ground to its
        // right becomes Open.
        var left = map[c - 1, r];
        var right = map[c + 1, r];
        // Equality covers direction as well as kind: between two ">" cells the spot becomes an
        // eastbound lane, while ">" and "<" do not agree. Trees, lamps and duty posts are not
        // copied, so a spot never adds one.
        if (left == right && left.Kind is not (CellKind.Tree or CellKind.Lamp or CellKind.DutyPost))
        {
            return left;
        }
        var up = map[c, r - 1];
        var down = map[c, r + 1];
        if (up == down && up.Kind is not (CellKind.Tree or CellKind.Lamp or CellKind.DutyPost))
        {
            return up;
        }
        return new CityCell(CellKind.Sidewalk);
    }

    private static float NearestLaneHeading(CityMap map, int c, int r)
    {
        // Searches in a cross, up to 4 cells out, nearest ring first and east, west, south, north
        // within a ring. A ">" one cell south thus beats a "^" two cells east and gives 90.
        // Diagonals are not looked at, junctions do not count, and buildings in between do not
        // block.
        for (var d = 0; d <= 4; d++)
        {
            foreach (var (dc, dr) in new[] { (0, 0), (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                if (d == 0 && (dc, dr) != (0, 0) || d > 0 && (dc, dr) == (0, 0))
                {
                    continue;
                }
                var cell = map[c + dc * d, r + dr * d];
                if (cell.Kind == CellKind.Lane)
                {
                    return CityMap.HeadingOf(cell.Direction);
                }
            }
        }
        // The same value as a northbound lane, so callers cannot tell "no lane nearby" from north.
        return 0f;
    }

    /// <summary>Lanes that lead nowhere or into oncoming traffic.</summary>
    private static void CheckRoads(CityMap map, List<(string Text, int Line)> rows, List<MapProblem> problems)
    {
        var reported = 0;
        for (var r = 0; r < map.Height; r++)
        {
            for (var c = 0; c < map.Width; c++)
            {
                var cell = map[c, r];
                if (cell.Kind != CellKind.Lane)
                {
                    continue;
                }
                var (dc, dr) = CityMap.Step(cell.Direction);
                // A lane pointing off the map gets Open here and is therefore reported as ending.
                var next = map[c + dc, r + dr];
                string? message = null;
                // Only directly opposite lanes count; running into the side of a crossing lane is
                // accepted. For "><" both cells are reported, as each faces the other.
                if (next.Kind == CellKind.Lane && IsOpposite(next.Direction, cell.Direction))
                {
                    message = $"lane {Arrow(cell.Direction)} runs head-on into lane {Arrow(next.Direction)}";
                }
                else if (!next.IsRoad)
                {
                    message = $"lane {Arrow(cell.Direction)} ends without a road ahead; cars leave the map here";
                }
                // Caps the road messages at 50 so that one badly drawn map does not flood the
                // list; the counter moves only when there is a message.
                if (message is not null && reported++ < 50)
                {
                    problems.Add(new MapProblem(rows[r].Line, c + 1, message));
                }
            }
        }
    }

    private static void CheckDutyPost(CityMap map, List<(string Text, int Line)> rows, List<MapProblem> problems, int mapLine)
    {
        var cells = map.DutyPostCells;
        if (cells.Count == 0)
        {
            problems.Add(new MapProblem(mapLine, 1, "the map has no duty post (D)"));
            return;
        }
        // One connected group of D cells.
        var set = cells.ToHashSet();
        var seen = new HashSet<(int, int)>();
        var stack = new Stack<(int, int)>();
        stack.Push(cells[0]);
        while (stack.Count > 0)
        {
            var (c, r) = stack.Pop();
            // A cell can be pushed by several neighbours before it is popped; skipping those
            // already seen keeps the walk finite.
            if (!seen.Add((c, r)))
            {
                continue;
            }
            // Only cells sharing a side are joined, so two D cells that meet at a corner count as
            // separate posts.
            foreach (var n in new[] { (c + 1, r), (c - 1, r), (c, r + 1), (c, r - 1) })
            {
                if (set.Contains(n))
                {
                    stack.Push(n);
                }
            }
        }
        // With no stray cell this yields (0, 0), which looks like a real cell, so the count
        // comparison below decides whether to report. One problem is added however many groups
        // there are.
        var stray = cells.FirstOrDefault(x => !seen.Contains(x));
        if (seen.Count != cells.Count)
        {
            problems.Add(new MapProblem(rows[stray.Row].Line, stray.Column + 1, "the map has more than one duty post; the D cells must touch"));
        }
    }

    private static bool IsOpposite(LaneDirection a, LaneDirection b) =>
        (a, b) is (LaneDirection.North, LaneDirection.South) or (LaneDirection.South, LaneDirection.North)
            or (LaneDirection.East, LaneDirection.West) or (LaneDirection.West, LaneDirection.East);

    /// <summary>
    /// Callers pass directions of lane cells, which TryCell always sets, so the fallback stands for
    /// West.
    /// </summary>
    private static string Arrow(LaneDirection d) => d switch
    {
        LaneDirection.North => "^",
        LaneDirection.South => "v",
        LaneDirection.East => ">",
        _ => "<",
    };

    /// <summary>
    /// Characters outside printable ASCII are shown by code, since they may be invisible in a log:
    /// a tab becomes "U+0009 (a tab)".
    /// </summary>
    private static string Describe(char ch) =>
        ch is >= ' ' and <= '~' ? $"'{ch}'" : $"U+{(int)ch:X4}" + (ch == '\t' ? " (a tab)" : "");

    private static string Shorten(string s) => s.Length <= 30 ? s : s[..30] + "...";
}
