/*
 * Builds the traffic network in one pass over the map followed by three linking steps. Build first
 * cuts the lane cells into runs and records which run owns each cell; the junction and bend steps
 * then look one cell past the ends of those runs to see what they touch. Junction cells are
 * flood-filled into groups, and ExitsFor picks the lanes each incoming lane may continue into.
 * Walkways depend on the map alone and come from a second flood fill, over raised cells. Cells
 * outside the map are read throughout, so the map's indexer has to return something that is
 * neither lane nor junction there.
 */
using System.Numerics;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.City;

/// <summary>
/// Turns the map's lanes into the traffic network: every straight run of arrow cells becomes a
/// lane, every group of junction cells a junction with curves from each lane that runs in to each
/// lane that runs out (no U-turns while there is another way), and a lane that bends into another
/// gets a curve round the corner. Also finds the sidewalk loops round the blocks.
/// </summary>
public static class CityRoads
{
    /// <summary>A lane of the network with the map cells it covers, in driving order.</summary>
    public sealed record LaneRun(TrafficLane Lane, LaneDirection Direction, List<(int Col, int Row)> Cells);

    /// <summary>
    /// Runs are listed in scan order, row by row from the north, by their first cell in driving
    /// order. That order carries into the entry and exit lists, where it settles ties between
    /// equally near lanes.
    /// </summary>
    public static (TrafficNetwork Network, List<LaneRun> Runs) Build(CityMap map)
    {
        var net = new TrafficNetwork();
        var runs = new List<LaneRun>();
        // Gives the run that owns a lane cell and the cell's place in it, counted from 0 at the
        // start; junction cells are never in it.
        var cellLane = new Dictionary<(int, int), (LaneRun Run, int Index)>();
        var half = map.CellSize / 2f;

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
                // Only a cell whose predecessor differs starts a run, so each run is built once,
                // even when the scan meets its last cell first, as with a lane heading north. The
                // whole cell is compared, not just its direction.
                if (map[c - dc, r - dr] == cell)
                {
                    continue; // not the first cell of its run
                }
                var cells = new List<(int, int)>();
                for (int cc = c, rr = r; map[cc, rr] == cell; cc += dc, rr += dr)
                {
                    cells.Add((cc, rr));
                }
                var dir = CityMap.DirectionVector(cell.Direction);
                // The line reaches from the outer edge of the first cell to the outer edge of the
                // last, half a cell beyond their centres. Five cells of 4 m have centres 16 m
                // apart and give a lane of 20 m.
                var start = map.CellCentre(cells[0].Item1, cells[0].Item2) - dir * half;
                var end = map.CellCentre(cells[^1].Item1, cells[^1].Item2) + dir * half;
                var run = new LaneRun(net.AddLane(start, end, map.CellSize), cell.Direction, cells);
                runs.Add(run);
                for (var i = 0; i < cells.Count; i++)
                {
                    cellLane[cells[i]] = (run, i);
                }
            }
        }

        // Both linking steps need the complete list of runs, and bends also need every lane cell
        // indexed, so they can't be folded into the scan above.
        ConnectJunctions(map, net, runs, cellLane);
        ConnectBends(map, net, runs, cellLane);
        AddWalkways(map, net);
        return (net, runs);
    }

    /// <summary>
    /// Works in three stages: group the junction cells, sort the runs into those entering and
    /// leaving each group, then add one junction per group and connect its lanes.
    /// </summary>
    private static void ConnectJunctions(CityMap map, TrafficNetwork net, List<LaneRun> runs, Dictionary<(int, int), (LaneRun Run, int Index)> cellLane)
    {
        var group = new Dictionary<(int, int), int>();
        var groups = new List<List<(int C, int R)>>();
        for (var r = 0; r < map.Height; r++)
        {
            for (var c = 0; c < map.Width; c++)
            {
                if (map[c, r].Kind != CellKind.Junction || group.ContainsKey((c, r)))
                {
                    continue;
                }
                var cells = new List<(int, int)>();
                var stack = new Stack<(int, int)>();
                stack.Push((c, r));
                // The count is the index this group will have once it is added below. Cells are
                // marked when pushed, not when popped, so none is stacked twice.
                group[(c, r)] = groups.Count;
                while (stack.Count > 0)
                {
                    var (x, y) = stack.Pop();
                    cells.Add((x, y));
                    // Cells that touch only at a corner are not joined, and so can end up in
                    // separate junctions.
                    foreach (var n in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
                    {
                        if (map[n.Item1, n.Item2].Kind == CellKind.Junction && !group.ContainsKey(n))
                        {
                            group[n] = groups.Count;
                            stack.Push(n);
                        }
                    }
                }
                groups.Add(cells);
            }
        }

        var entries = new List<LaneRun>[groups.Count];
        var exits = new List<LaneRun>[groups.Count];
        for (var i = 0; i < groups.Count; i++)
        {
            entries[i] = new();
            exits[i] = new();
        }
        foreach (var run in runs)
        {
            // The cell ahead of the last one decides where a run enters, the cell behind the first
            // one where it leaves. A run between two junctions is therefore an entry of one and an
            // exit of the other.
            var (dc, dr) = CityMap.Step(run.Direction);
            var (lc, lr) = run.Cells[^1];
            if (group.TryGetValue((lc + dc, lr + dr), out var gi))
            {
                entries[gi].Add(run);
            }
            var (fc, fr) = run.Cells[0];
            if (group.TryGetValue((fc - dc, fr - dr), out var go))
            {
                exits[go].Add(run);
            }
        }

        for (var g = 0; g < groups.Count; g++)
        {
            var cells = groups[g];
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var (c, r) in cells)
            {
                var p = map.CellCentre(c, r);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            // The bounds cover cell centres, so half a cell is added on each side: 2 by 2 cells of
            // 4 m give 2 + 2 = 4 m, a box 8 m across. For a group that isn't rectangular the box
            // also covers cells outside it.
            var half = (max - min) / 2f + new Vector3(map.CellSize / 2f, 0f, map.CellSize / 2f);
            var junction = net.AddJunction((min + max) / 2f, half);
            foreach (var entry in entries[g])
            {
                foreach (var exit in ExitsFor(entry, entries[g], exits[g]))
                {
                    net.Connect(entry.Lane, exit.Lane, junction);
                }
            }
        }
    }

    /// <summary>
    /// Where a lane may go through a junction: straight on into the lane in line with it, right
    /// from the rightmost lane of its road and left from the leftmost, each into the nearest lane
    /// of the road it turns into, so the cars of one approach never cut across each other. No
    /// U-turn while there is another way.
    /// </summary>
    private static List<LaneRun> ExitsFor(LaneRun entry, List<LaneRun> entries, List<LaneRun> exits)
    {
        var dir = entry.Lane.Direction;
        // The driver's right on the ground plane: heading north (0, 0, 1) gives east (1, 0, 0).
        var right = new Vector3(dir.Z, 0f, -dir.X);
        var side = Vector3.Dot(entry.Lane.End, right);
        // Includes the entry itself, so Max and Min always have a value. A lone lane is both
        // rightmost and leftmost and may turn either way; the middle one of three may only go
        // straight on.
        var together = entries.Where(e => e.Direction == entry.Direction).Select(e => Vector3.Dot(e.Lane.End, right)).ToList();
        var rightmost = side >= together.Max() - 0.01f;
        var leftmost = side <= together.Min() + 0.01f;
        var result = new List<LaneRun>();
        foreach (var group in exits.Where(x => x.Direction != Opposite(entry.Direction)).GroupBy(x => x.Direction))
        {
            var d = group.Key;
            if (d == entry.Direction)
            {
                result.Add(group.OrderBy(x => MathF.Abs(Lateral(entry.Lane, x.Lane.Start))).First());
                continue;
            }
            // Same and opposite directions are already dealt with, so only the two crossing ones
            // get here.
            var turnsRight = Vector3.Dot(CityMap.DirectionVector(d), right) > 0f;
            if (turnsRight ? rightmost : leftmost)
            {
                result.Add(group.OrderBy(x => Vector3.Distance(x.Lane.Start, entry.Lane.End)).First());
            }
        }
        // Reached, for example, by the left lane of two where the only way on is to the right: it
        // may then take any exit but a U-turn.
        if (result.Count == 0)
        {
            result.AddRange(exits.Where(x => x.Direction != Opposite(entry.Direction)));
        }
        // Only lanes going back are left, so the U-turn is allowed. With no exits at all the
        // result stays empty and the lane gets no connection.
        if (result.Count == 0)
        {
            result.AddRange(exits);
        }
        return result;
    }

    /// <summary>
    /// Handles runs that end against the side of another lane with no junction between. A next cell
    /// that is no lane, runs the same way or comes head-on gets no curve.
    /// </summary>
    private static void ConnectBends(CityMap map, TrafficNetwork net, List<LaneRun> runs, Dictionary<(int, int), (LaneRun Run, int Index)> cellLane)
    {
        foreach (var run in runs)
        {
            var (dc, dr) = CityMap.Step(run.Direction);
            var (lc, lr) = run.Cells[^1];
            var next = (lc + dc, lr + dr);
            if (!cellLane.TryGetValue(next, out var target) || target.Run.Direction == run.Direction || target.Run.Direction == Opposite(run.Direction))
            {
                continue;
            }
            var corner = map.CellCentre(next.Item1, next.Item2);
            // The curve joins at the far edge of the cell it turns into, measured from the target
            // lane's start: index 2 with 4 m cells gives 12 m, while the corner lies at that
            // cell's centre, 10 m along.
            net.Connect(run.Lane, target.Run.Lane, null, (target.Index + 1) * map.CellSize, corner);
        }
    }

    /// <summary>A loop along the middle of the outer ring of cells of every block whose edge is mostly sidewalk.</summary>
    private static void AddWalkways(CityMap map, TrafficNetwork net)
    {
        var seen = new bool[map.Width * map.Height];
        for (var r = 0; r < map.Height; r++)
        {
            for (var c = 0; c < map.Width; c++)
            {
                if (seen[r * map.Width + c] || !map[c, r].IsRaised)
                {
                    continue;
                }
                int c0 = c, c1 = c, r0 = r, r1 = r;
                var stack = new Stack<(int, int)>();
                stack.Push((c, r));
                seen[r * map.Width + c] = true;
                while (stack.Count > 0)
                {
                    var (x, y) = stack.Pop();
                    c0 = Math.Min(c0, x);
                    c1 = Math.Max(c1, x);
                    r0 = Math.Min(r0, y);
                    r1 = Math.Max(r1, y);
                    foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
                    {
                        // The bounds test must come first, because column -1 would otherwise index
                        // the last cell of the row before.
                        if (map.InBounds(nx, ny) && !seen[ny * map.Width + nx] && map[nx, ny].IsRaised)
                        {
                            seen[ny * map.Width + nx] = true;
                            stack.Push((nx, ny));
                        }
                    }
                }
                // Skips blocks fewer than five cells across either way.
                if (c1 - c0 < 4 || r1 - r0 < 4)
                {
                    continue;
                }
                var ring = 0;
                var walkable = 0;
                for (var x = c0; x <= c1; x++)
                {
                    foreach (var y in new[] { r0, r1 })
                    {
                        ring++;
                        walkable += Walkable(map[x, y]) ? 1 : 0;
                    }
                }
                // Leaves out the corner rows, which are already counted. A block of 10 by 8 cells
                // has a ring of 20 + 12 = 32 and needs 23 walkable cells to pass the 0.7 test.
                for (var y = r0 + 1; y < r1; y++)
                {
                    foreach (var x in new[] { c0, c1 })
                    {
                        ring++;
                        walkable += Walkable(map[x, y]) ? 1 : 0;
                    }
                }
                if (walkable < ring * 0.7f)
                {
                    continue;
                }
                // Corners run clockwise seen from above, starting in the north-west, as rows count
                // southwards.
                net.AddWalkway(new[] { map.CellCentre(c0, r0), map.CellCentre(c1, r0), map.CellCentre(c1, r1), map.CellCentre(c0, r1) });
            }
        }
    }

    private static bool Walkable(CityCell cell) => cell.Kind is CellKind.Sidewalk or CellKind.Tree or CellKind.Lamp or CellKind.Parking;

    /// <summary>How far to the right of the lane's line a point lies.</summary>
    private static float Lateral(TrafficLane lane, Vector3 p)
    {
        // The dot product with the same right-hand vector ExitsFor uses; negative means left, so
        // the caller takes the absolute value.
        var rel = p - lane.Start;
        return rel.X * lane.Direction.Z - rel.Z * lane.Direction.X;
    }

    /// <summary>
    /// Anything but the four headings gives None.
    /// </summary>
    public static LaneDirection Opposite(LaneDirection d) => d switch
    {
        LaneDirection.North => LaneDirection.South,
        LaneDirection.South => LaneDirection.North,
        LaneDirection.East => LaneDirection.West,
        LaneDirection.West => LaneDirection.East,
        _ => LaneDirection.None,
    };

    /// <summary>
    /// A quarter turn anticlockwise seen from above.
    /// </summary>
    public static LaneDirection LeftOf(LaneDirection d) => d switch
    {
        LaneDirection.North => LaneDirection.West,
        LaneDirection.West => LaneDirection.South,
        LaneDirection.South => LaneDirection.East,
        LaneDirection.East => LaneDirection.North,
        _ => LaneDirection.None,
    };
}
