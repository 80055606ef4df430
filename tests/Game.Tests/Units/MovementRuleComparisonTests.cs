using System.Globalization;
using System.Numerics;
using BrelGameEngine.GameEngine.Logic;
using KnightLane.Engine;
using KnightLane.Engine.Navigation;
using KnightLane.Game.Tests.Units.Models;

namespace KnightLane.Game.Tests.Units;

/// <summary>
/// Grid runs, rushes, jumps, two-cell runs on the surface and knock-backs of a unit against plain re-statements of
/// their rules, on seeded random maps: blocked cells (the map grid made and filled through its own operations, so
/// the navigation surface follows it), cells occupied by other units, lane bounds, speeds, directions and lengths.
/// The surface's own answers (paths and edge rays) are taken as given; the rules built on them are what is compared.
/// </summary>
public sealed class MovementRuleComparisonTests
{
    private const int Cells = 16;

    [Fact]
    public void Grid_runs_rushes_jumps_surface_runs_and_knock_backs_match_the_model()
    {
        for (int seed = 1; seed <= 300; seed++)
        {
            var rng = new Random(seed);
            using var battle = new Battle(withMap: true);
            var map = battle.Manager!.MapData!;
            map.InitGrids(Cells, Cells);
            for (int x = 0; x < Cells; x++)
            {
                for (int y = 0; y < Cells; y++)
                {
                    map.SetCell(x, y, rng.Next(5) == 0 ? 0 : 1);
                }
            }

            float px = rng.Next(1, Cells - 1) + (float)rng.NextDouble(), pz = rng.Next(1, Cells - 1) + (float)rng.NextDouble();
            Fighter me = battle.Unit("me", "Knight", "Servants", px, pz);
            me.EyeMinRange = 0; // it does not file itself, so only the other units occupy cells
            me.minRange = rng.Next(0, 8);
            me.maxRange = rng.Next(8, Cells);
            me.Speed = rng.Next(1, 4);
            me.Transform.LocalEulerAngles = new Vector3(0, (rng.Next(8) * 45) + rng.Next(-20, 21), 0);
            NavAgent agent = me.SceneObject.AddComponent<NavAgent>();
            Fighter servant = battle.Unit("servant", "Knight", "Servants", 0.5f, 0.5f);
            servant.EyeMinRange = 0;
            servant.SceneObject.AddComponent<NavAgent>();
            Fighter attacker = battle.Unit("attacker", "Enemy", "Servants", rng.Next(0, Cells), rng.Next(0, Cells));
            attacker.EyeMinRange = 0;
            var occupied = new HashSet<(int, int)>();
            for (int i = rng.Next(0, 12); i > 0; i--)
            {
                // Half of them near the unit, where its moves go.
                (int ox, int oz) = i % 2 == 0 ? (rng.Next(0, Cells), rng.Next(0, Cells)) : ((int)px + rng.Next(-3, 4), (int)pz + rng.Next(-3, 4));
                Fighter other = battle.Unit("o" + i, "Knight", "Servants", ox + 0.5f, oz + 0.5f);
                other.EyeMinRange = 0;
                map._mapGrid!.MoveObject(ox, oz, other);
                occupied.Add((ox, oz));
            }

            battle.Ready();
            var walk = map._fixedObstruction!;
            int x0 = (int)px, z0 = (int)pz, dir = rng.Next(0, 8), length = rng.Next(-1, 6);
            string why = string.Create(CultureInfo.InvariantCulture, $"seed {seed}: unit at ({px}, {pz}) lane [{me.minRange}, {me.maxRange}] speed {me.Speed} dir {dir} length {length}\n{Picture(walk, occupied, x0, z0)}");
            bool Free(int x, int z) => !occupied.Contains((x, z));
            bool Walkable(int x, int z) => x >= 0 && z >= 0 && x < Cells && z < Cells && walk[x, z] != 0;
            bool EdgeHit(int x, int z) => agent.Raycast(new Vector3(x, 0, z), out _);

            // Rush: over walkable cells, a cell off the grid counting as blocked.
            me.RushTo(dir, length, out int rx, out int ry);
            (int ex, int ey) = (x0, z0);
            if (Walkable(x0, z0))
            {
                for (int i = 0; i < length; i++)
                {
                    (int sx, int sz) = DirectionModel.Step(dir);
                    if (!Walkable(ex + sx, ey + sz))
                    {
                        break;
                    }

                    (ex, ey) = (ex + sx, ey + sz);
                }
            }

            Assert.True((ex, ey) == (rx, ry), $"RushTo gave ({rx}, {ry}), model ({ex}, {ey}); {why}");

            // Jump: before the first occupied cell or the first edge hit.
            (int jx, int jz) = (x0, z0);
            for (int i = 0; i < length; i++)
            {
                (int sx, int sz) = DirectionModel.Step(dir);
                if (!Free(jx + sx, jz + sz) || EdgeHit(jx + sx, jz + sz))
                {
                    break;
                }

                (jx, jz) = (jx + sx, jz + sz);
            }

            Assert.True(me.JumpPos(dir, length) == new Vector3(jx, 0, jz), $"JumpPos gave {me.JumpPos(dir, length)}, model ({jx}, {jz}); {why}");

            // Knock-back: away from the attacker, inside the lane, before occupied cells and edges.
            Vector3 a = attacker.Transform.Position;
            int away = DirectionModel.Toward(px, pz, a.X, a.Z);
            (int kx, int kz) = (x0, z0);
            for (int i = 0; i < length; i++)
            {
                (int sx, int sz) = DirectionModel.Step(away);
                int nx = kx + sx, nz = kz + sz;
                if (nx < me.minRange || nx > me.maxRange || !Free(nx, nz) || EdgeHit(nx, nz))
                {
                    break;
                }

                (kx, kz) = (nx, nz);
            }

            me.ForceMove(attacker.SceneObject, length, 7);
            Assert.True(me.forceNavPosition == new Vector3(kx, 0, kz), $"ForceMove gave {me.forceNavPosition}, model ({kx}, {kz}) away {away}; {why}");
            Assert.True(agent.StoppingDistance == 0.5f && agent.Speed == 7 && agent.AngularSpeed == 0 && agent.Acceleration == 80, why);

            // Two-cell runs on the surface, tried in the turning order.
            var scratch = new NavPath();
            bool Reachable(int x, int z) => agent.CalculatePath(new Vector3(x, 0, z), scratch) && scratch.Status == NavPathStatus.Complete;
            (int, int)? TwoCells(int d)
            {
                (int sx, int sz) = DirectionModel.Step(d);
                for (int s = 1; s <= 2; s++)
                {
                    int x = x0 + (s * sx), z = z0 + (s * sz);
                    if (x < me.minRange || x > me.maxRange || !Free(x, z) || !Reachable(x, z))
                    {
                        return null;
                    }
                }

                return (x0 + (2 * sx), z0 + (2 * sz));
            }

            (int, int)? navTo = DirectionModel.TryOrder(dir).Select(TwoCells).FirstOrDefault(c => c is not null);
            me.FinishMove();
            me.nextNavPosition = Vector3.Zero;
            bool ran = me.TryToNavRun(dir);
            Assert.True(ran == navTo.HasValue, $"TryToNavRun {ran}, model {navTo}; {why}");
            if (navTo is (int nx2, int nz2))
            {
                Assert.True(me.nextNavPosition == new Vector3(nx2, 0, nz2) && !agent.IsStopped, $"TryToNavRun went to {me.nextNavPosition}, model ({nx2}, {nz2}); {why}");
            }

            // The quick run puts another unit's agent on the two-cell target of this unit's facing.
            (int, int)? quickTo = DirectionModel.TryOrder(DirectionModel.Facing(me.Transform.LocalEulerAngles.Y)).Select(TwoCells).FirstOrDefault(c => c is not null);
            Vector3 servantWas = servant.Transform.Position;
            bool quick = me.TryToNavQuickRun(servant.SceneObject);
            Vector3 expectedServant = quickTo is (int qx, int qz) ? new Vector3(qx, me.Transform.Position.Y, qz) : servantWas;
            Assert.True(quick == quickTo.HasValue && servant.Transform.Position == expectedServant,
                $"TryToNavQuickRun {quick} put the servant at {servant.Transform.Position}, model {quickTo}; {why}");

            // Grid runs of Speed cells, tried in the turning order.
            List<(int, int)>? RunCells(int d)
            {
                var cells = new List<(int, int)>();
                (int gx, int gy) = (me.cx / map._gridSize, me.cy / map._gridSize);
                (int sx, int sz) = DirectionModel.Step(d);
                for (int i = 0; i < me.Speed; i++)
                {
                    (gx, gy) = (gx + sx, gy + sz);
                    if (gx < 1 || gx >= map._gridWidthX || gy < 1 || gy >= map._gridWidthY || walk[gx, gy] == 0 || !Free(gx, gy))
                    {
                        return null;
                    }

                    cells.Add((gx, gy));
                }

                return cells;
            }

            List<(int, int)>? expectedRun = DirectionModel.TryOrder(dir).Select(RunCells).FirstOrDefault(c => c is not null);
            bool walked = me.TryToRun(battle.Manager, dir);
            Assert.True(walked == expectedRun is not null, $"TryToRun {walked}, model {(expectedRun is null ? "-" : string.Join(" ", expectedRun))}; {why}");
            if (expectedRun is not null)
            {
                var path = StoryBoard.FindStoryBoard("me")!.Path!.Select(n => (n.x, n.y)).ToList();
                Assert.True(path.SequenceEqual(expectedRun), $"TryToRun path {string.Join(" ", path)}, model {string.Join(" ", expectedRun)}; {why}");
            }
        }
    }

    /// <summary>The map from the top row down: # blocked, o occupied, @ the unit, . free.</summary>
    private static string Picture(byte[,] walk, HashSet<(int, int)> occupied, int ux, int uz)
    {
        var rows = new List<string>();
        for (int z = Cells - 1; z >= 0; z--)
        {
            rows.Add("  " + z.ToString("00", CultureInfo.InvariantCulture) + " " + new string(Enumerable.Range(0, Cells).Select(x =>
                (x, z) == (ux, uz) ? '@' : occupied.Contains((x, z)) ? 'o' : walk[x, z] == 0 ? '#' : '.').ToArray()));
        }

        return string.Join("\n", rows);
    }
}
