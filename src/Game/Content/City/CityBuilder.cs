/*
 * Turns a grid map into scene objects with their colliders, and fills in the CityWorld component
 * that the rest of the game reads the city from. Build makes the root and the lane network, then
 * drives one private Builder through its steps, from the ground to the outer walls. Most steps
 * merge like cells into rectangles with Rects, turn those into metres with World, and place the
 * results through Shape and Collider, which also keep the counts Build copies out at the end.
 * Heights are measured from the road at 0, with raised ground one Kerb above it. Buildings, trees
 * and parked cars draw from one shared Random, so the order of steps and of draws decides how a
 * seed looks.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.City;

/// <summary>
/// Builds the city of a <see cref="CityMap"/> under one root object: asphalt, raised sidewalks and
/// plazas, lawns, buildings of varied height and colour (each block's buildings from a handful of
/// boxes, one solid collider per rectangle of building cells), lane and stop lines, street lamps
/// with their lights, trees, parked cars, the duty post, the named spots and the city's edge.
/// Everything is drawn from seeded randomness, so the same map gives the same city.
/// </summary>
public static class CityBuilder
{
    /// <summary>
    /// Taken from CityWorld rather than written out here, so the geometry and the code that uses
    /// the kerb height there share one number.
    /// </summary>
    private const float Kerb = CityWorld.KerbHeight;

    private static readonly Color Asphalt = Color.FromHex("#34383F");
    private static readonly Color Pavement = Color.FromHex("#8E959D");
    private static readonly Color Plaza = Color.FromHex("#C2B8A6");
    private static readonly Color Lawn = Color.FromHex("#4F8A45");
    private static readonly Color Grass = Color.FromHex("#5E8F4E");
    private static readonly Color ParkingTarmac = Color.FromHex("#4A4F57");
    private static readonly Color Marking = Color.FromHex("#EDEDED");
    private static readonly Color CentreLine = Color.FromHex("#F2C230");
    private static readonly Color Glass = Color.FromHex("#33465C");
    private static readonly Color Trunk = Color.FromHex("#5A4030");
    private static readonly Color Pole = Color.FromHex("#4A515C");
    private static readonly Color LampGlow = Color.FromHex("#FFE4A8");
    private static readonly Color PoliceBlue = Color.FromHex("#1E4FB8");

    /// <summary>
    /// Picked by a random index, so adding, removing or reordering entries recolours the city of an
    /// existing seed.
    /// </summary>
    private static readonly string[] Facades =
    [
        "#C9B79C", "#8FA3B8", "#B5836B", "#D8D2C4", "#6F7F95", "#A6B39A", "#D9A77E", "#9C8E80",
        "#C4C9CF", "#B46A55", "#7E8C77", "#E0C9A6", "#8C7A6B", "#A7B7C9",
    ];

    private static readonly string[] CarPaints = ["#C0392B", "#ECF0F1", "#2C3E50", "#F1C40F", "#2E86C1", "#7F8C8D", "#27AE60", "#8E44AD", "#D35400"];

    /// <summary>Build the city; the returned component sits on the root object "City".</summary>
    public static CityWorld Build(CityMap map, int seed = 1)
    {
        // Every object made below ends up under this root, directly or through a group.
        var root = new SceneObject("City");
        var world = root.AddComponent<CityWorld>();
        world.Map = map;
        // This single Random is handed to the builder and used by Buildings, then Props, then
        // Parking. Swapping those calls, or adding a draw to an earlier one, changes everything
        // drawn after it for the same seed.
        var b = new Builder(map, root.Transform, new Random(seed));

        // The runs keep the map cells and direction behind each lane, which Markings needs to look
        // at the neighbouring cells; only the network is stored on the world.
        var (network, runs) = CityRoads.Build(map);
        world.Roads = network;

        var visibility = root.AddComponent<CityVisibility>(v => v.Map = map);
        b.Ground();
        b.Raised();
        b.Buildings(visibility);
        b.Markings(runs);
        b.Props();
        b.Parking();
        world.DutyPost = b.DutyPost();
        b.Edges();
        foreach (var spot in map.Spots)
        {
            // Spots are plain marker objects named by their id. GroundHeight lifts each one to the
            // surface it stands on, so a spot on a sidewalk does not end up below the paving.
            var o = new SceneObject(spot.Id, b.Group("Spots"));
            o.Transform.Position = spot.Position + new Vector3(0f, world.GroundHeight(spot.Position), 0f);
            o.Transform.Rotation = MathUtil.Euler(0f, spot.Heading, 0f);
            world.Spots[spot.Id] = o.Transform;
        }
        world.MinimapTexture = CityMinimap.Draw(map);
        // The counters are plain numbers copied once, so these lines have to follow every builder
        // step; anything built after them would be missing from the totals.
        world.StaticShapes = b.Shapes;
        world.StaticColliders = b.Colliders;
        world.Buildings = b.BuildingCount;
        world.StreetLights = b.Lights;
        return world;
    }

    private sealed class Builder
    {
        private readonly CityMap _map;
        private readonly Transform _root;
        private readonly Random _random;
        private readonly Dictionary<string, Transform> _groups = new();

        public Builder(CityMap map, Transform root, Random random)
        {
            _map = map;
            _root = root;
            _random = random;
        }

        public int Shapes;
        public int Colliders;
        public int BuildingCount;
        public int Lights;

        private float Cell => _map.CellSize;

        public Transform Group(string name)
        {
            // Makes the group object on first use and returns the same one afterwards, so steps
            // can ask for a group by name in any order and a group nobody asks for never appears
            // in the scene.
            if (!_groups.TryGetValue(name, out var t))
            {
                t = new SceneObject(name, _root).Transform;
                _groups[name] = t;
            }
            return t;
        }

        // ---- ground -----------------------------------------------------------------------

        public void Ground()
        {
            var size = _map.SizeMetres;
            // The asphalt is one sheet under the whole map, reaching 100 metres past each side,
            // and roads are simply the places where nothing covers it. That is why road cells need
            // no shapes of their own.
            Shape(Group("Ground"), "Asphalt", Engine.Shape.Plane, Vector3.Zero, new Vector3(size.X + 200f, 1f, size.Y + 200f), Asphalt);
            foreach (var rect in Rects(c => c.Kind == CellKind.Open))
            {
                var (centre, extent) = World(rect);
                // Open ground lies at road level, without a kerb. The one centimetre of lift keeps
                // it from flickering against the asphalt in the same plane.
                Shape(Group("Ground"), "Open Ground", Engine.Shape.Plane, centre + new Vector3(0f, 0.01f, 0f), new Vector3(extent.X, 1f, extent.Z), Grass);
            }
        }

        /// <summary>Sidewalks, plazas and lawns, raised a kerb above the road.</summary>
        public void Raised()
        {
            var g = Group("Pavements");
            foreach (var rect in Rects(c => c.IsRaised))
            {
                var (centre, extent) = World(rect);
                // A cube is placed by its middle, so half a kerb up puts its underside on the road
                // and its top exactly at Kerb, the height that trees, lamps, parked cars and
                // buildings are placed from.
                Shape(g, "Pavement", Engine.Shape.Cube, centre + new Vector3(0f, Kerb / 2f, 0f), new Vector3(extent.X, Kerb, extent.Z), Pavement);
            }
            foreach (var rect in Rects(c => c.Kind == CellKind.Park))
            {
                var (centre, extent) = World(rect);
                Shape(g, "Lawn", Engine.Shape.Plane, centre + new Vector3(0f, Kerb + 0.01f, 0f), new Vector3(extent.X, 1f, extent.Z), Lawn);
            }
        }

        // ---- buildings --------------------------------------------------------------------

        /// <summary>
        /// Each rectangle of building cells becomes a podium along the whole street front (a
        /// few floors, one box per band of wall or windows) with its lots rising from it as
        /// towers of their own height and colour. One continuous podium instead of a row of
        /// separate buildings keeps the hidden end walls between neighbours out of the picture,
        /// which the renderer would otherwise fill for nothing.
        /// </summary>
        public void Buildings(CityVisibility visibility)
        {
            var buildings = Group("Buildings");
            // Half the map's diagonal, the distance from the centre to a corner. It is the
            // yardstick for how far downtown stretches.
            var reach = _map.SizeMetres.Length() / 2f;
            foreach (var rect in Rects(c => c.Kind == CellKind.Building))
            {
                var (centre, extent) = World(rect);
                // The block has two children: Low holds the podium and ordinary buildings and is
                // the object given to the visibility component, while Towers holds the tall ones.
                // The collider hangs from the block itself, so it belongs to neither.
                var block = new SceneObject("Block", buildings).Transform;
                var g = new SceneObject("Low", block).Transform;
                var high = new SceneObject("Towers", block).Transform;
                visibility.AddBlock(rect.C, rect.R, rect.W, rect.H, g.SceneObject);
                // One box covers the whole rectangle from the road up to 12 metres, whatever
                // stands on it. Higher floors have no collider, and gaps left by set-back
                // buildings are solid below that height.
                Collider(block, "Block", centre + new Vector3(0f, 6f, 0f), new Vector3(extent.X, 12f, extent.Z));
                var lots = Split(rect).Select(lot =>
                {
                    var (lc, le) = World(lot);
                    // Falls from 1 at the world origin to 0 at three quarters of the reach, and
                    // stays 0 beyond. Halfway along that slope it is 0.5.
                    var downtown = 1f - Math.Clamp(lc.Length() / (reach * 0.75f), 0f, 1f);
                    // At the centre this gives 2 + 9 + up to 8, so 11 to 19 floors; where downtown
                    // is 0 it gives 2 to 4. Both the base height and the spread grow towards the
                    // centre.
                    var floors = (int)MathF.Round(2f + downtown * 9f + (float)_random.NextDouble() * (2f + downtown * 6f));
                    // A lot at most two cells across is kept to three floors, so no thin slab
                    // rises from a narrow strip.
                    if (Math.Min(lot.W, lot.H) <= 2)
                    {
                        floors = Math.Min(floors, 3);
                    }
                    // The ToList that ends this expression matters: the lots are read twice below,
                    // and a lazy query would draw new random floors on the second pass, so the
                    // podium would no longer match the buildings on it.
                    return (Lot: lot, Centre: lc, Extent: le, Floors: Math.Max(2, floors));
                }).ToList();
                // The podium follows the lowest lot but stays at two or three floors, 7.0 or 10.2
                // metres high. A lot no taller than this gets nothing on top and is just a stretch
                // of the podium.
                var podiumFloors = Math.Clamp(lots.Min(l => l.Floors), 2, 3);
                var podiumHeight = podiumFloors * 3.2f + 0.6f;
                var podiumColour = Color.FromHex(Facades[_random.Next(Facades.Length)]);
                BuildingCount++;
                Stack(g, centre, new Vector3(extent.X - 0.3f, 0f, extent.Z - 0.3f), 0f, podiumHeight, podiumColour, Math.Min(podiumFloors - 1, 2), tower: false);
                foreach (var (lot, lc, le, floors) in lots)
                {
                    if (floors <= podiumFloors)
                    {
                        continue;
                    }
                    // The podium and each building rising from it count separately, so a block
                    // whose lots all stay at podium height counts as one building.
                    BuildingCount++;
                    var height = floors * 3.2f + 0.8f;
                    var tower = floors >= 9;
                    var facade = Color.FromHex(Facades[_random.Next(Facades.Length)]);
                    if (tower)
                    {
                        facade = Color.Lerp(facade, Glass, 0.55f);
                    }
                    // Set back from the podium's edge, so each tower reads as its own building.
                    var size = new Vector3(le.X - 2.4f, 0f, le.Z - 2.4f);
                    // Lots enclosed by other buildings get plain walls without windows, which
                    // saves shapes where the street has no view of them. The others get no more
                    // bands than they have floors above the podium, so a building one floor higher
                    // has a single band.
                    var bands = OnStreet(lot) ? Math.Min(floors - podiumFloors, tower ? 3 : 2) : 0;
                    // Towers rise over the blocks in front of them and stay in view; the rest may be hidden.
                    var parent = tower ? high : g;
                    Stack(parent, lc, size, podiumHeight, height, facade, bands, tower);
                    // About one building in five gets a box on its roof. It uses the same parent
                    // as the building so the two show and hide together, and its height starts at
                    // 0.3 above the top because that is the thickness of the roof cap.
                    if (_random.NextDouble() < 0.2)
                    {
                        var s = new Vector3(2f + (float)_random.NextDouble() * 2f, 1.4f, 2f + (float)_random.NextDouble() * 2f);
                        Shape(parent, "Roof Plant", Engine.Shape.Cube, lc + new Vector3(size.X * 0.2f, Kerb + height + 0.3f + s.Y / 2f, -size.Z * 0.15f), s, Color.FromHex("#8A8F96"));
                    }
                }
            }
        }

        /// <summary>
        /// A building from <paramref name="bottom"/> to <paramref name="top"/> metres above the kerb:
        /// wall and window bands stacked so that no two overlap, and a roof cap.
        /// </summary>
        private void Stack(Transform g, Vector3 centre, Vector3 size, float bottom, float top, Color facade, int bands, bool tower)
        {
            var w = size.X;
            var d = size.Z;
            var height = top - bottom;
            var glass = tower ? Color.FromHex("#7FA3C4") : Glass;
            var bandHeight = tower ? 1.8f : 1.3f;
            // The running top of what has been stacked so far, measured from bottom. Each wall
            // starts here and ends where its window band begins, so no faces overlap.
            var y0 = 0f;
            for (var i = 0; i < bands; i++)
            {
                // The first band is centred 2.4 metres up and the last 1.8 below the top, with the
                // rest spread evenly. A podium 10.2 high with two bands has them at 2.4 and 8.4. A
                // single band goes midway between those limits, which also avoids dividing by
                // zero.
                var y = 2.4f + (height - 4.2f) * (bands == 1 ? 0.5f : i / (float)(bands - 1));
                var wallTop = y - bandHeight / 2f;
                // Only the lowest wall is named Building, so each stack has exactly one object of
                // that name; with no bands, the closing wall below takes the name instead.
                Shape(g, i == 0 ? "Building" : "Wall", Engine.Shape.Cube, centre + new Vector3(0f, Kerb + bottom + (y0 + wallTop) / 2f, 0f), new Vector3(w, wallTop - y0, d), facade);
                // Windows are 0.2 narrower than the wall both ways, so they sit 0.1 metres back on
                // every face.
                Shape(g, "Windows", Engine.Shape.Cube, centre + new Vector3(0f, Kerb + bottom + y, 0f), new Vector3(w - 0.2f, bandHeight, d - 0.2f), glass);
                y0 = y + bandHeight / 2f;
            }
            // Closes the stack from the last window band to the top, or forms the whole building
            // when there are no bands.
            Shape(g, bands == 0 ? "Building" : "Wall", Engine.Shape.Cube, centre + new Vector3(0f, Kerb + bottom + (y0 + height) / 2f, 0f), new Vector3(w, height - y0, d), facade);
            Shape(g, "Roof", Engine.Shape.Cube, centre + new Vector3(0f, Kerb + top + 0.15f, 0f), new Vector3(w + 0.3f, 0.3f, d + 0.3f), Color.Lerp(facade, Color.Black, 0.4f));
        }

        /// <summary>Cut a rectangle of building cells into lots of about 25 to 55 metres a side.</summary>
        private List<CellRect> Split(CellRect rect)
        {
            var result = new List<CellRect>();
            var stack = new Stack<CellRect>();
            stack.Push(rect);
            const int maxLot = 11;
            const int minLot = 5;
            // Pieces are cut until both sides are at most 11 cells, always across the longer side.
            // The last piece pushed is handled first, and as each cut draws a random number, the
            // push order is part of what a seed produces.
            while (stack.Count > 0)
            {
                var r = stack.Pop();
                if (r.W <= maxLot && r.H <= maxLot)
                {
                    result.Add(r);
                    continue;
                }
                if (r.W >= r.H)
                {
                    // Next leaves out its upper bound, so both parts keep at least 5 cells: a side
                    // of 12 is cut at 5, 6 or 7, leaving 7, 6 or 5. A short side that was already
                    // under 5 cells stays as it is.
                    var k = _random.Next(minLot, Math.Max(minLot + 1, r.W - minLot + 1));
                    stack.Push(new CellRect(r.C, r.R, k, r.H));
                    stack.Push(new CellRect(r.C + k, r.R, r.W - k, r.H));
                }
                else
                {
                    var k = _random.Next(minLot, Math.Max(minLot + 1, r.H - minLot + 1));
                    stack.Push(new CellRect(r.C, r.R, r.W, k));
                    stack.Push(new CellRect(r.C, r.R + k, r.W, r.H - k));
                }
            }
            return result;
        }

        /// <summary>Whether a lot touches anything but buildings: it has a face the street sees.</summary>
        private bool OnStreet(CellRect lot)
        {
            // Walks the rows just before and after the lot, corners included, so a lot that meets
            // the street only diagonally still counts. A lot at the map's border makes this ask
            // for cells outside the map, which the map's indexer has to answer.
            for (var c = lot.C - 1; c <= lot.C + lot.W; c++)
            {
                if (_map[c, lot.R - 1].Kind != CellKind.Building || _map[c, lot.R + lot.H].Kind != CellKind.Building)
                {
                    return true;
                }
            }
            for (var r = lot.R; r < lot.R + lot.H; r++)
            {
                if (_map[lot.C - 1, r].Kind != CellKind.Building || _map[lot.C + lot.W, r].Kind != CellKind.Building)
                {
                    return true;
                }
            }
            return false;
        }

        // ---- road markings ------------------------------------------------------------------

        public void Markings(List<CityRoads.LaneRun> runs)
        {
            var g = Group("Road Markings");
            foreach (var run in runs)
            {
                var lane = run.Lane;
                // Lanes this short are skipped, since the 1.5 metres taken off the line's length
                // below would leave next to nothing to paint.
                if (lane.Length < 3f)
                {
                    continue;
                }
                var dir = lane.Direction;
                var leftDir = CityRoads.LeftOf(run.Direction);
                var (lc, lr) = CityMap.Step(leftDir);
                // The middle cell stands for the whole run: whatever lies to its left decides the
                // line along the full length.
                var (mc, mr) = run.Cells[run.Cells.Count / 2];
                var left = _map[mc + lc, mr + lr];
                var leftVec = CityMap.DirectionVector(leftDir);
                // Lanes follow the grid, so the absolute values turn a direction into a positive
                // scale along one axis. For a lane heading west, along is (1, 0, 0) and across is
                // (0, 0, 1).
                var along = new Vector3(MathF.Abs(dir.X), 0f, MathF.Abs(dir.Z));
                var across = new Vector3(MathF.Abs(leftVec.X), 0f, MathF.Abs(leftVec.Z));
                var mid = (lane.Start + lane.End) / 2f + new Vector3(0f, 0.02f, 0f);
                var length = lane.Length - 1.5f;
                if (left.Kind == CellKind.Lane && left.Direction == CityRoads.Opposite(run.Direction))
                {
                    // Both opposing lanes see each other on their left, so only the northbound or
                    // eastbound one paints the shared line; otherwise it would be laid twice in
                    // the same place.
                    if (run.Direction is LaneDirection.North or LaneDirection.East)
                    {
                        Shape(g, "Centre Line", Engine.Shape.Plane, mid + leftVec * (Cell / 2f), along * length + across * 0.32f + Vector3.UnitY, CentreLine);
                    }
                }
                else if (left.Kind == CellKind.Lane && left.Direction == run.Direction)
                {
                    // Only a lane with a same-way neighbour on its left paints here. That
                    // neighbour has this lane on its right, so the boundary between them is
                    // painted once.
                    Shape(g, "Lane Line", Engine.Shape.Plane, mid + leftVec * (Cell / 2f), along * length + across * 0.18f + Vector3.UnitY, Marking);
                }
                if (lane.EndJunction is not null)
                {
                    // Set 0.9 metres back from the lane's end and a millimetre above the other
                    // markings, so it does not flicker where they meet.
                    var p = lane.End - dir * 0.9f + new Vector3(0f, 0.021f, 0f);
                    Shape(g, "Stop Line", Engine.Shape.Plane, p, along * 0.45f + across * (Cell * 0.9f) + Vector3.UnitY, Marking);
                }
            }
        }

        // ---- trees and lamps -------------------------------------------------------------

        public void Props()
        {
            var trees = Group("Trees");
            var lamps = Group("Street Lamps");
            for (var r = 0; r < _map.Height; r++)
            {
                for (var c = 0; c < _map.Width; c++)
                {
                    var kind = _map[c, r].Kind;
                    if (kind is not (CellKind.Tree or CellKind.Lamp))
                    {
                        continue;
                    }
                    // Trees and lamps beside a road move about a third of a cell towards it, to
                    // stand near the kerb; those with no road next to them stay in the middle of
                    // their cell.
                    var (toRoad, roadDir) = KerbSide(c, r);
                    var p = _map.CellCentre(c, r) + new Vector3(0f, Kerb, 0f) + roadDir * (toRoad ? Cell * 0.32f : 0f);
                    if (kind == CellKind.Tree)
                    {
                        Tree(trees, p);
                    }
                    else
                    {
                        Lamp(lamps, p, toRoad ? roadDir : Vector3.UnitZ);
                    }
                }
            }
        }

        /// <summary>Whether the cell borders a road, and which way the road lies.</summary>
        private (bool, Vector3) KerbSide(int c, int r)
        {
            // The first match wins, so a corner cell with roads to the north and east faces north.
            // Diagonal neighbours are not looked at.
            foreach (var d in new[] { LaneDirection.North, LaneDirection.East, LaneDirection.South, LaneDirection.West })
            {
                var (dc, dr) = CityMap.Step(d);
                if (_map[c + dc, r + dr].IsRoad)
                {
                    return (true, CityMap.DirectionVector(d));
                }
            }
            return (false, Vector3.Zero);
        }

        private void Tree(Transform g, Vector3 p)
        {
            // Every tree takes three draws, for kind, height and green, whichever kind it becomes.
            // Height is a factor from 0.85 to 1.25 that stretches trunk and crown upwards but
            // leaves their width alone.
            var pine = _random.NextDouble() < 0.3;
            var height = 0.85f + (float)_random.NextDouble() * 0.4f;
            Shape(g, "Trunk", Engine.Shape.Cylinder, p + new Vector3(0f, 1.3f * height, 0f), new Vector3(0.32f, 2.6f * height, 0.32f), Trunk);
            var green = Color.Lerp(Color.FromHex("#3F7F3A"), Color.FromHex("#6A9E3C"), (float)_random.NextDouble());
            if (pine)
            {
                Shape(g, "Crown", Engine.Shape.Cone, p + new Vector3(0f, 3.6f * height, 0f), new Vector3(2.6f, 4.2f * height, 2.6f), Color.Lerp(green, Color.FromHex("#1F4D2C"), 0.5f));
            }
            else
            {
                Shape(g, "Crown", Engine.Shape.Sphere, p + new Vector3(0f, 3.4f * height, 0f), new Vector3(3.2f, 2.9f * height, 3.2f), green);
            }
            // The collider is the same 3 metre post for every tree; the crown has none.
            Collider(g, "Trunk", p + new Vector3(0f, 1.5f, 0f), new Vector3(0.5f, 3f, 0.5f));
        }

        private void Lamp(Transform g, Vector3 p, Vector3 towardRoad)
        {
            Lights++;
            Shape(g, "Lamp Post", Engine.Shape.Cylinder, p + new Vector3(0f, 3f, 0f), new Vector3(0.16f, 6f, 0.16f), Pole);
            var arm = p + new Vector3(0f, 5.9f, 0f) + towardRoad * 0.8f;
            // Takes for granted that towardRoad is a unit vector along one axis. Towards +X the
            // arm is 1.7 by 0.1 by 0.1, the added 0.1 giving it thickness across its length.
            var armSize = new Vector3(MathF.Abs(towardRoad.X) * 1.6f + 0.1f, 0.1f, MathF.Abs(towardRoad.Z) * 1.6f + 0.1f);
            Shape(g, "Lamp Arm", Engine.Shape.Cube, arm, armSize, Pole);
            var head = p + new Vector3(0f, 5.75f, 0f) + towardRoad * 1.5f;
            var lamp = Shape(g, "Lamp", Engine.Shape.Cube, head, new Vector3(0.5f, 0.16f, 0.5f), LampGlow);
            lamp.Unlit = true;
            lamp.SceneObject.AddComponent<Light>(l =>
            {
                l.Type = LightType.Point;
                l.Color = Color.FromHex("#FFD9A0");
                l.Intensity = 1.5f;
                l.Range = 16f;
            });
            Collider(g, "Lamp Post", p + new Vector3(0f, 1.5f, 0f), new Vector3(0.35f, 3f, 0.35f));
        }

        // ---- parking -------------------------------------------------------------------------

        public void Parking()
        {
            var g = Group("Parking");
            foreach (var rect in Rects(c => c.Kind == CellKind.Parking))
            {
                var (centre, extent) = World(rect);
                Shape(g, "Parking", Engine.Shape.Plane, centre + new Vector3(0f, Kerb + 0.01f, 0f), new Vector3(extent.X - 0.4f, 1f, extent.Z - 0.4f), ParkingTarmac);
                // A white line along the front and the back of each row of bays.
                var rowAlongX = rect.W >= rect.H;
                // The lines run along the longer side of the rectangle, 0.3 metres in from each
                // edge, and lie a centimetre above the tarmac.
                foreach (var side in new[] { -1f, 1f })
                {
                    var offset = rowAlongX ? new Vector3(0f, 0f, side * (extent.Z / 2f - 0.3f)) : new Vector3(side * (extent.X / 2f - 0.3f), 0f, 0f);
                    var size = rowAlongX ? new Vector3(extent.X - 0.6f, 1f, 0.16f) : new Vector3(0.16f, 1f, extent.Z - 0.6f);
                    Shape(g, "Bay Line", Engine.Shape.Plane, centre + offset + new Vector3(0f, Kerb + 0.02f, 0f), size, Marking);
                }
            }
            for (var r = 0; r < _map.Height; r++)
            {
                for (var c = 0; c < _map.Width; c++)
                {
                    // Cars are placed cell by cell rather than by rectangle, and about one parking
                    // cell in ten gets one. The kind is tested first, so other cells use up no
                    // random numbers.
                    if (_map[c, r].Kind != CellKind.Parking || _random.NextDouble() > 0.1)
                    {
                        continue;
                    }
                    // Cars stand across the row of bays they are in.
                    var rowAlongX = _map[c - 1, r].Kind == CellKind.Parking || _map[c + 1, r].Kind == CellKind.Parking;
                    // A cell with parking to its left or right is in a row along X, and its car
                    // points along Z; otherwise the car is turned a quarter. The second draw
                    // decides which end faces out.
                    var yaw = (rowAlongX ? 0f : 90f) + (_random.Next(2) == 0 ? 0f : 180f);
                    ParkedCar(g, _map.CellCentre(c, r) + new Vector3(0f, Kerb, 0f), yaw);
                }
            }
        }

        private void ParkedCar(Transform g, Vector3 p, float yaw)
        {
            var car = new SceneObject("Parked Car", g);
            car.Transform.Position = p;
            car.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
            // Sedan is listed twice so that half the parked cars are sedans.
            var styles = new[] { CarStyle.Sedan, CarStyle.Hatchback, CarStyle.Suv, CarStyle.Sedan };
            var body = CarModel.BuildModel(car, styles[_random.Next(styles.Length)], Color.FromHex(CarPaints[_random.Next(CarPaints.Length)]), lowDetail: true);
            body.Enabled = false; // parked for good: traffic need not watch it
            // The car model is not made through Shape, so its share of the count is added by hand
            // as a fixed number.
            Shapes += 5;
            // The box is added to the car itself rather than through Collider, so that it turns
            // with the car, and is therefore counted by hand as well. It is raised by half its
            // height to stand on the ground.
            car.AddComponent<BoxCollider>(c =>
            {
                c.Size = body.HalfSize * 2f;
                c.Center = new Vector3(0f, body.HalfSize.Y, 0f);
            });
            Colliders++;
        }

        // ---- the duty post ---------------------------------------------------------------

        public Transform? DutyPost()
        {
            // A map without a duty post gives null, and Build stores that on the world as it is.
            if (_map.DutyPostCentre is not { } centre)
            {
                return null;
            }
            var g = Group("Duty Post");
            var cells = _map.DutyPostCells;
            // The post is sized by the rectangle that bounds its cells. Min and Max throw on an
            // empty list, so a map that has a post centre must list its cells too.
            int c0 = cells.Min(x => x.Column), c1 = cells.Max(x => x.Column), r0 = cells.Min(x => x.Row), r1 = cells.Max(x => x.Row);
            var (_, extent) = World(new CellRect(c0, r0, c1 - c0 + 1, r1 - r0 + 1));
            var ground = centre + new Vector3(0f, Kerb, 0f);

            // Face the nearest lane.
            var facing = Vector3.UnitZ;
            var best = float.MaxValue;
            foreach (var d in new[] { LaneDirection.North, LaneDirection.East, LaneDirection.South, LaneDirection.West })
            {
                var (dc, dr) = CityMap.Step(d);
                for (var k = 1; k < 12; k++)
                {
                    var (mc, mr) = ((c0 + c1) / 2 + dc * k, (r0 + r1) / 2 + dr * k);
                    if (_map[mc, mr].IsRoad)
                    {
                        // Each direction is searched up to 11 cells out and stops at its first
                        // road. Only a strictly nearer road replaces the best, so ties go to the
                        // earlier direction, north before east; with no road in reach the post
                        // keeps facing +Z.
                        if (k < best)
                        {
                            best = k;
                            facing = CityMap.DirectionVector(d);
                        }
                        break;
                    }
                }
            }
            // From here on, parts are placed in the post's own space, where +Z points to the road,
            // so one layout serves all four facings.
            var post = new SceneObject("Duty Post", g);
            post.Transform.Position = ground;
            post.Transform.Rotation = MathUtil.LookRotation(facing);
            var t = post.Transform;

            // A painted square on the paving, the booth at its back, a flag and a beacon.
            Local(t, "Post Square", Engine.Shape.Plane, new Vector3(0f, 0.02f, 0f), new Vector3(extent.X - 1f, 1f, extent.Z - 1f), Color.FromHex("#A9B4C8"));
            foreach (var (pos, size) in new[]
            {
                (new Vector3(0f, 0.03f, extent.Z / 2f - 0.7f), new Vector3(extent.X - 1f, 1f, 0.3f)),
                (new Vector3(0f, 0.03f, -extent.Z / 2f + 0.7f), new Vector3(extent.X - 1f, 1f, 0.3f)),
                (new Vector3(extent.X / 2f - 0.7f, 0.03f, 0f), new Vector3(0.3f, 1f, extent.Z - 1f)),
                (new Vector3(-extent.X / 2f + 0.7f, 0.03f, 0f), new Vector3(0.3f, 1f, extent.Z - 1f)),
            })
            {
                Local(t, "Post Border", Engine.Shape.Plane, pos, size, PoliceBlue);
            }
            // The booth is 3.4 metres deep and centred 2.6 in from the back edge, leaving 0.9
            // metres behind it. The other parts are placed relative to this line and move with it.
            var back = -extent.Z / 2f + 2.6f;
            Local(t, "Booth", Engine.Shape.Cube, new Vector3(0f, 1.6f, back), new Vector3(5f, 3.2f, 3.4f), Color.FromHex("#E9EEF5"));
            Local(t, "Booth Band", Engine.Shape.Cube, new Vector3(0f, 2.4f, back), new Vector3(5.06f, 0.5f, 3.46f), PoliceBlue);
            Local(t, "Booth Window", Engine.Shape.Cube, new Vector3(0f, 1.45f, back + 1.71f), new Vector3(3.2f, 1.1f, 0.05f), Glass);
            Local(t, "Booth Roof", Engine.Shape.Cube, new Vector3(0f, 3.35f, back + 0.3f), new Vector3(5.8f, 0.3f, 4.4f), Color.FromHex("#26303F"));
            var beacon = Local(t, "Beacon", Engine.Shape.Cube, new Vector3(0f, 3.75f, back), new Vector3(0.9f, 0.5f, 0.5f), Color.FromHex("#3C7BFF"));
            beacon.Unlit = true;
            var sign = Local(t, "Sign", Engine.Shape.Cube, new Vector3(0f, 4.4f, back + 0.6f), new Vector3(3.6f, 0.8f, 0.12f), PoliceBlue);
            sign.Unlit = true;
            Local(t, "Sign Stripe", Engine.Shape.Cube, new Vector3(0f, 4.4f, back + 0.67f), new Vector3(3.2f, 0.16f, 0.02f), Color.White).Unlit = true;
            Local(t, "Flag Pole", Engine.Shape.Cylinder, new Vector3(extent.X / 2f - 2f, 4f, back), new Vector3(0.12f, 8f, 0.12f), Pole);
            Local(t, "Flag", Engine.Shape.Cube, new Vector3(extent.X / 2f - 1.2f, 7.3f, back), new Vector3(1.5f, 0.9f, 0.05f), Color.FromHex("#D62F3B"));
            var boothCentre = t.TransformPoint(new Vector3(0f, 1.6f, back));
            // Collider makes an unturned box, so the booth's size is turned into world axes
            // instead: facing east or west, (5, 3.2, 3.4) becomes (3.4, 3.2, 5). This holds only
            // because the post faces along an axis.
            var boothSize = Vector3.Abs(Vector3.Transform(new Vector3(5f, 3.2f, 3.4f), t.Rotation));
            Collider(g, "Booth", boothCentre, boothSize);
            var light = new SceneObject("Post Light", t);
            light.Transform.LocalPosition = new Vector3(0f, 4.2f, back + 2f);
            light.AddComponent<Light>(l =>
            {
                l.Type = LightType.Point;
                l.Color = Color.FromHex("#7FA8FF");
                l.Intensity = 1.2f;
                l.Range = 14f;
            });
            Lights++;
            return t;
        }

        // ---- the edge of the world ---------------------------------------------------------

        public void Edges()
        {
            var size = _map.SizeMetres;
            var g = Group("Edges");
            const float t = 6f;
            // The walls have colliders but no shapes, so they are not seen. Their inner faces lie
            // on the map's border, and the north and south ones are longer by a wall's thickness
            // at each end to close the corners.
            Collider(g, "North Edge", new Vector3(0f, 5f, size.Y / 2f + t / 2f), new Vector3(size.X + 2f * t, 10f, t));
            Collider(g, "South Edge", new Vector3(0f, 5f, -size.Y / 2f - t / 2f), new Vector3(size.X + 2f * t, 10f, t));
            Collider(g, "East Edge", new Vector3(size.X / 2f + t / 2f, 5f, 0f), new Vector3(t, 10f, size.Y));
            Collider(g, "West Edge", new Vector3(-size.X / 2f - t / 2f, 5f, 0f), new Vector3(t, 10f, size.Y));
        }

        // ---- helpers ---------------------------------------------------------------------

        private ShapeRenderer Shape(Transform parent, string name, Shape shape, Vector3 position, Vector3 scale, Color color)
        {
            // Position is in world space while scale is local to the parent. Because this method
            // is named Shape, callers inside Builder have to write Engine.Shape to reach the
            // enum-like values of the type.
            Shapes++;
            var o = new SceneObject(name, parent);
            o.Transform.Position = position;
            o.Transform.LocalScale = scale;
            return o.AddComponent<ShapeRenderer>(r =>
            {
                r.Shape = shape;
                r.Color = color;
            });
        }

        private ShapeRenderer Local(Transform parent, string name, Shape shape, Vector3 local, Vector3 scale, Color color)
        {
            var r = Shape(parent, name, shape, Vector3.Zero, scale, color);
            // Shape has just put the object at the world origin; this replaces that with the place
            // relative to the parent.
            r.Transform.LocalPosition = local;
            return r;
        }

        private void Collider(Transform parent, string name, Vector3 centre, Vector3 size)
        {
            Colliders++;
            var o = new SceneObject(name, parent);
            o.Transform.Position = centre;
            o.AddComponent<BoxCollider>(c => c.Size = size);
        }

        /// <summary>Rectangles that together cover exactly the cells that match, wide runs first.</summary>
        private List<CellRect> Rects(Func<CityCell, bool> match)
        {
            var used = new bool[_map.Width * _map.Height];
            var list = new List<CellRect>();
            for (var r = 0; r < _map.Height; r++)
            {
                for (var c = 0; c < _map.Width; c++)
                {
                    if (used[r * _map.Width + c] || !match(_map[c, r]))
                    {
                        continue;
                    }
                    var w = 1;
                    // Grows to the right first, then downwards while the full width still matches.
                    // If the top row has four matching cells and the next only the first two, the
                    // result is a 4 by 1 and a 2 by 1. The used test is needed here because a
                    // rectangle begun higher up may reach into this row.
                    while (c + w < _map.Width && !used[r * _map.Width + c + w] && match(_map[c + w, r]))
                    {
                        w++;
                    }
                    var h = 1;
                    while (r + h < _map.Height && RowFree(c, r + h, w, used, match))
                    {
                        h++;
                    }
                    for (var y = r; y < r + h; y++)
                    {
                        for (var x = c; x < c + w; x++)
                        {
                            used[y * _map.Width + x] = true;
                        }
                    }
                    list.Add(new CellRect(c, r, w, h));
                }
            }
            return list;
        }

        private bool RowFree(int c, int r, int w, bool[] used, Func<CityCell, bool> match)
        {
            for (var x = c; x < c + w; x++)
            {
                if (used[r * _map.Width + x] || !match(_map[x, r]))
                {
                    return false;
                }
            }
            return true;
        }

        /// <summary>Centre on the ground and size in metres of a rectangle of cells.</summary>
        private (Vector3 Centre, Vector3 Extent) World(CellRect rect)
        {
            var a = _map.CellCentre(rect.C, rect.R);
            var b = _map.CellCentre(rect.C + rect.W - 1, rect.R + rect.H - 1);
            // Averaging the centres of two opposite corner cells gives the middle for odd and even
            // sizes alike. The extent has no height, so callers supply their own Y.
            return ((a + b) / 2f, new Vector3(rect.W * Cell, 0f, rect.H * Cell));
        }
    }

    private readonly record struct CellRect(int C, int R, int W, int H);
}
