/*
 * Runs the battle scene inside the test process and steps it frame by frame, so that a test can
 * set lives, press keys, click and read objects between two frames. LoadBattle comes first in each
 * test: it collects logged errors, creates the scene with a fixed random seed and loads the
 * battle. Run then advances by frames and RunUntil by game time, while Press and Click each spend
 * two frames on one input. The scene is also reached through statics such as GameManager.Instance
 * and Camera.Main, and Dispose releases it at the end of each test.
 */
using System.Numerics;
using BrelGameEngine.GameEngine.Logic;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Input;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.Serialization;
using KnightLane.Engine.Threading;
using KnightLane.Engine.UI;
using Microsoft.Extensions.Logging;

namespace KnightLane.App.Tests;

/// <summary>The flows the battle scene relies on, in a scene of the test's own, one frame at a time.</summary>
public sealed class BattleSceneTests : IDisposable
{
    /// <summary>
    /// Thirty frames make one second at normal speed, so Run(45) is 1.5 s. Times are checked with a
    /// margin, because an event falls on the first frame at or after its moment.
    /// </summary>
    private const float Step = 1f / 30f;
    private readonly string data = Directory.CreateTempSubdirectory("kl-battle-scene").FullName;
    /// <summary>
    /// Filled by the log sink that LoadBattle adds. Most tests end by checking that it is empty, so
    /// an error logged in any frame fails them even when the behaviour looks right.
    /// </summary>
    private readonly List<string> errors = [];
    private Scene? scene;
    private IDisposable? errorSink;

    /// <summary>
    /// The order matters: the sink goes first so that it does not outlive the test, the scene is
    /// released while its data folder still exists, and the folder goes last. The scene is null
    /// when LoadBattle was not reached or failed early.
    /// </summary>
    public void Dispose()
    {
        errorSink?.Dispose();
        if (scene is not null)
        {
            scene.Services.Lua?.AdoptCurrentThread(); // the runner may end a test on another thread
            GameBootstrap.Release(scene);
        }
        Directory.Delete(data, true);
    }

    private BattleStats Stats => scene!.FindComponent<BattleStats>()!;

    /// <summary>
    /// The name has to begin with "entity", which leaves out other objects with the same tag. A
    /// dead unit stays in the scene for a while and is not yet destroyed, so this filter does not
    /// drop it. The list is a new one, so it can be kept while the scene goes on.
    /// </summary>
    private List<SceneObject> Units(string tag) =>
        scene!.Objects.Where(o => !o.IsDestroyed && o.CompareTag(tag) && o.Name.StartsWith("entity", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_first_wave_leaves_both_bases_at_its_time_and_the_next_one_a_wave_interval_later()
    {
        LoadBattle();
        // The checks close in on each moment from both sides: nothing at 1.9 s and units at 2.1 s
        // put the first wave at 2 s, and 11.9 s and 12.1 s put the next one ten seconds later.
        RunUntil(1.9f);
        Assert.Empty(Units("Knight"));
        Assert.Empty(Units("Enemy"));

        RunUntil(2.1f);
        int first = Units("Knight").Count;
        Assert.True(first > 0, $"{Stats.Spawned(1)} spawned, {scene!.Time.Time} s, {scene.Objects.Count} objects; " + string.Join("\n", errors));
        Assert.Equal(first, Units("Enemy").Count);
        Assert.Equal([(1, "Knight", first), (1, "Enemy", first)], Stats.Waves.Select(w => (w.Wave, w.Side, w.Sent)));
        Assert.InRange(Stats.Waves[0].Time, 2.0, 2.1);

        RunUntil(11.9f);
        Assert.Equal(2, Stats.Waves.Count);
        RunUntil(12.1f);
        // Each wave adds one entry per side, so two waves make four entries.
        Assert.Equal(4, Stats.Waves.Count);
        Assert.Equal(2, Stats.Waves[^1].Wave);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_unit_with_zero_life_dies_and_is_removed_ten_seconds_later()
    {
        LoadBattle();
        RunUntil(3f);
        SceneObject victim = Units("Enemy")[0];
        // Life is set directly, with no blow struck, so the unit has to notice its own death when
        // it next chooses a target.
        victim.GetComponent<Fighter>()!.Lives = 0;
        Run(16); // the unit's next target choice notices within half a second
        Assert.Equal(1, Stats.Killed(2));
        // The dead unit is already gone from the game manager while its object still lies in the
        // scene with its life bar hidden.
        Assert.Null(GameManager.Instance!.GetEntity(victim.Name));
        Assert.False(victim.IsDestroyed);
        Assert.False(victim.Transform.Find("lifebar")!.SceneObject.ActiveSelf);
        float died = scene!.Time.Time;

        // The time was read up to half a second after the death, so the tenth second falls between
        // died + 9.5 and died + 10; checking at 10.6 leaves some slack.
        RunUntil(died + 9.5f);
        Assert.False(victim.IsDestroyed);
        RunUntil(died + 10.6f);
        Assert.True(victim.IsDestroyed);
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData("Goal2", "Knight")]
    [InlineData("Goal1", "Enemy")]
    public void A_base_at_zero_life_ends_the_battle_for_the_other_side(string fallen, string winner)
    {
        LoadBattle();
        RunUntil(5f);
        // Goal1 is the Knight base and Goal2 the Enemy one, so the winner is the side whose base
        // was left alone.
        scene!.Find(fallen)!.GetComponent<Fighter>()!.Lives = 0;
        Run(2);
        Assert.Equal(winner, Stats.Winner);
        var banner = scene.Find("Canvas/Banner");
        Assert.NotNull(banner);
        Assert.Equal($"{winner} side wins!", banner.Transform.Find("title")!.SceneObject.GetComponent<Text>()!.text);
        Assert.Null(scene.Find("Canvas/EnemyEnergy")); // nothing left of the battle's readouts beside the result
        Press(Key.Escape); // the battle's menu (restart, menu, quit) over the result, which steps aside
        Assert.NotNull(scene.Find("MenuCanvas/Pause"));
        Assert.Null(scene.Find("Canvas/Banner"));
        Press(Key.Escape);
        Assert.NotNull(scene.Find("Canvas/Banner"));
        int spawned = Stats.Spawned(1);
        Vector3 sunk = scene.Find(fallen)!.Transform.Position;
        // Game time runs on after the end. By 20 s the wave due at 12 s would have come, so an
        // unchanged count shows that the waves have stopped.
        RunUntil(20f);
        Assert.Equal(spawned, Stats.Spawned(1)); // no more waves
        Assert.True(scene.Find(fallen)!.Transform.Position.Y < sunk.Y, "the fallen base crumbles into the ground");

        string figures = banner.Transform.Find("stats")!.SceneObject.GetComponent<Text>()!.text;
        Assert.Contains("seed 11", figures, StringComparison.Ordinal);
        Assert.Matches(@"Knight: \d+ units on the lane \(\d+ cards\), \d+ lost, \d+ kills made,\nbase \d+ left, \d+ damage dealt", figures);
        var lines = figures.Split('\n').ToList();
        // Each side fills two lines of the text, its name first and its base second, so the line
        // before "base 0 left" tells whose base fell. If no line matches, the index is -1 and the
        // lookup below throws, which fails the test too.
        int fallenLine = lines.FindIndex(l => l.StartsWith("base 0 left", StringComparison.Ordinal));
        Assert.StartsWith(fallen == "Goal1" ? "Knight: " : "Enemy: ", lines[fallenLine - 1], StringComparison.Ordinal);

        Vector3 home = Camera.Main!.Transform.Position;
        scene.Input.ScrollDelta = 6; // zoomed in on the fallen base
        Run(1);
        // The scroll value stays as it was set, so it is put back to 0, or the camera would be
        // told to zoom in every later frame.
        scene.Input.ScrollDelta = 0;
        Assert.NotEqual(home, Camera.Main!.Transform.Position);
        // Playing again has to undo everything the ended battle left: the finished state, the
        // counts, the banner, the hidden readouts and the moved camera.
        banner.Transform.Find("again")!.SceneObject.GetComponent<Button>()!.Click();
        Run(1);
        Assert.False(Stats.Finished);
        Assert.Equal(0, Stats.Spawned(1));
        Assert.Null(scene.Find("Canvas/Banner"));
        Assert.NotNull(scene.Find("Canvas/EnemyEnergy"));
        Assert.Equal(home, Camera.Main!.Transform.Position);
        Assert.Equal("", Notice);
        Assert.Empty(errors);
    }

    [Fact]
    public void The_players_pause_stops_game_time_the_storyboards_clock_the_units_and_the_waves()
    {
        LoadBattle();
        RunUntil(6f);
        var pause = scene!.GetOrAddSystem<GamePause>();
        pause.Pause(scene);
        // The same objects are kept in one list, so the positions before and after can be compared
        // in order.
        var units = Units("Knight").Concat(Units("Enemy")).ToList();
        var positions = units.Select(u => u.Transform.Position).ToList();
        float time = scene.Time.Time;
        long clock = WorldClock.CorrectLocalTime(), gameClock = WorldClock.GameTime();
        int waves = Stats.Waves.Count;

        // 400 frames are more than 13 s at normal speed. Without the pause the wave due at 12 s
        // would have come and the units would have walked. RunUntil would never return here,
        // because game time stands still.
        Run(400);
        Assert.Equal(time, scene.Time.Time);
        Assert.Equal(clock, WorldClock.CorrectLocalTime());
        Assert.Equal(gameClock, WorldClock.GameTime());
        Assert.Equal(positions, units.Select(u => u.Transform.Position));
        Assert.Equal(waves, Stats.Waves.Count);

        pause.Resume();
        Run(30);
        Assert.Equal(1f, scene.Time.TimeScale);
        Assert.True(WorldClock.CorrectLocalTime() > clock);
        Assert.NotEqual(positions, units.Select(u => u.Transform.Position));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_selected_knight_unit_walks_where_it_is_steered_and_the_camera_follows_it()
    {
        LoadBattle();
        RunUntil(4f);
        SceneObject knight = LoneKnight();
        // The click aims at the unit's "character" child, the figure seen on the screen, and not
        // at the position of the unit's root object.
        Click(knight.Transform.Find("character")!.Position);
        Assert.Same(knight, GameManager.Instance!.GetSelEntity());
        Vector3 before = knight.Transform.Position;
        float cameraBefore = Camera.Main!.Transform.Position.X;

        // The key is held down for all 45 frames, unlike Press, which lets go after one: steering
        // lasts as long as the key does.
        scene!.Input.SetKey(Key.Right, true);
        Run(45);
        scene.Input.SetKey(Key.Right, false);
        Vector3 after = knight.Transform.Position;
        Assert.True(after.X > before.X + 2, $"steered right from {before} to {after}");
        Assert.True(Math.Abs(after.Z - before.Z) < 1.01f, $"and stayed on its line: {before} to {after}");
        // The camera need not have reached the unit yet, only come closer by more than one unit of
        // length: from 10 away at the start it must be less than 9 away now.
        Assert.True(Math.Abs(Camera.Main!.Transform.Position.X - after.X) < Math.Abs(cameraBefore - before.X) - 1, "the camera follows the selected unit");

        scene.Input.SetKey(Key.Up, true);
        Run(30);
        scene.Input.SetKey(Key.Up, false);
        Assert.True(knight.Transform.Position.Z > after.Z + 1, "steered up the lane");
        Assert.Empty(errors);
    }

    [Fact]
    public void A_unit_selected_when_the_battle_is_played_again_leaves_no_selection_behind()
    {
        LoadBattle();
        RunUntil(4f);
        SceneObject knight = LoneKnight();
        Click(knight.Transform.Find("character")!.Position);
        Assert.Same(knight, GameManager.Instance!.GetSelEntity());

        scene!.Find("Goal2")!.GetComponent<Fighter>()!.Lives = 0;
        Run(2);
        scene.Find("Canvas/Banner")!.Transform.Find("again")!.SceneObject.GetComponent<Button>()!.Click();
        Run(1);
        // Playing again destroys the selected unit. A selection still pointing at it would be a
        // dead object, so the manager must report none and then accept a new one.
        Assert.True(knight.IsDestroyed);
        Assert.False(GameManager.Instance.HaveSelectEntity());

        // Counted from the present game time, so the units get four seconds whatever the clock
        // reads after the restart.
        RunUntil(scene.Time.Time + 4f);
        SceneObject next = LoneKnight();
        Click(next.Transform.Find("character")!.Position);
        Assert.Same(next, GameManager.Instance.GetSelEntity());
        Assert.Empty(errors);
    }

    [Fact]
    public void The_lanes_walkability_grid_is_the_navigation_surface_its_units_walk_on()
    {
        LoadBattle();
        Run(1);
        var map = GameManager.Instance!.MapData!;
        var surface = scene!.GetSystem<KnightLane.Engine.Navigation.NavigationSystem>()?.Surface;
        Assert.NotNull(surface);
        var cells = map._fixedObstruction!;
        // The first index of the grid runs along x and gives the width, the second gives the
        // height. A non-zero cell is open ground.
        Assert.Equal((cells.GetLength(0), cells.GetLength(1)), (surface.Width, surface.Height));
        // Counts the open cells for the range check after the loops. The upper bound there, 379,
        // is one short of 38 by 10, so a lane of that size with nothing blocked would fail.
        int open = 0;
        for (int x = 0; x < surface.Width; x++)
        {
            for (int y = 0; y < surface.Height; y++)
            {
                Assert.Equal(cells[x, y] != 0, surface.IsWalkable(x, y));
                open += cells[x, y] != 0 ? 1 : 0;
            }
        }

        // The lane has open ground and blocked footprints inside it.
        Assert.InRange(open, 100, (38 * 10) - 1);

        // Half a second past the first wave, so there are units on the lane whose agents can be
        // looked at.
        RunUntil(2.5f);
        Assert.All(Units("Knight").Concat(Units("Enemy")), u => Assert.NotNull(u.GetComponent<Fighter>()!.agent));
    }

    [Fact]
    public void Heavy_strikes_stun_and_throw_their_victims_back_and_engaged_units_chase_on_the_surface()
    {
        LoadBattle(new BattleLaunch("hard", "hard", 11, ShowMenu: false)); // both hands play giants
        // A unit is entered here in the first frame it is seen stunned with a knock-back point,
        // and moves to the recovered list in the first frame it is no longer stunned.
        var thrown = new Dictionary<Fighter, (Vector3 From, Vector3 To)>();
        var recovered = new List<(Fighter Unit, Vector3 From, Vector3 To, Vector3 At)>();
        bool chased = false;
        // Stops as soon as three units have recovered and one has chased a target. The 90 s of
        // game time only bound the search when that does not happen.
        while (scene!.Time.Time < 90f && (recovered.Count < 3 || !chased))
        {
            Run(1);
            // Only living units are watched, so one that dies while stunned never counts as
            // recovered.
            foreach (var f in Units("Knight").Concat(Units("Enemy")).Select(u => u.GetComponent<Fighter>()!).Where(f => f.Lives > 0))
            {
                chased |= f.navTargetObj is not null && f.agent is { IsStopped: false };
                if (f.IsDizzy())
                {
                    // A zero vector is taken as no knock-back point. Entering a unit only once
                    // keeps the place where its throw began, not a later one along the way.
                    if (!thrown.ContainsKey(f) && f.forceNavPosition != Vector3.Zero)
                    {
                        thrown[f] = (f.Transform.Position, f.forceNavPosition);
                    }
                }
                else if (thrown.Remove(f, out var knock))
                {
                    recovered.Add((f, knock.From, knock.To, f.Transform.Position));
                }
            }
        }

        Assert.True(chased, "some unit chased its target with its agent");
        Assert.True(recovered.Count >= 3, $"{recovered.Count} knock-backs seen");
        // The limit is the distance at the start, but at least 0.51, plus 0.05. A unit thrown from
        // 2 away may end at most 2.05 from its point; one that began 0.3 away may end up to 0.56
        // from it, because it stops short anyway.
        foreach (var (unit, from, to, at) in recovered)
        {
            // The stun carried the unit toward its knock-back point (it stops half a unit short of it).
            Assert.True(Flat(at, to) <= MathF.Max(Flat(from, to), 0.51f) + 0.05f, $"{unit.SceneObject.Name}: from {from} toward {to}, ended at {at}");
        }

        // Once the stun is over the unit walks at its own pace again, not at the speed it was thrown at.
        Run(20);
        // Units that died or were stunned again during those frames are left out, since they need
        // not be walking at their own pace.
        foreach (var (unit, _, _, _) in recovered.Where(r => r.Unit.Lives > 0 && !r.Unit.IsDizzy()))
        {
            Assert.Equal(unit.GetStartSpeed(), unit.agent!.Speed);
        }

        Assert.Empty(errors);
    }

    /// <summary>
    /// Squads put down as mirror images of each other across the middle of the lane walk as mirror images, packed
    /// or alone: the servant stands half-way between two cell corners (as cards put units down), so a route
    /// started from the corner toward +x for both sides shows as one side walking a cell ahead of the other.
    /// </summary>
    [Fact]
    public void Squads_set_down_as_mirror_images_walk_as_mirror_images()
    {
        // Passive players put down no cards, so once the waves are put off below, the only units
        // on the lane are the ones this test spawns.
        LoadBattle(new BattleLaunch("passive", "passive", 11, ShowMenu: false));
        Run(1);
        // Putting the next wave at infinity keeps waves away. The sum of the two base positions
        // mirrors an x across the middle: with bases at 2 and 36 the sum is 38, and 5.3 becomes
        // 32.7. Each pair is spawned Knight first, which the pairing by name below depends on.
        scene!.Services.Lua!.DoString("""
            local spawner = require("luascripts/battle/spawner")
            local roster = require("luascripts/battle/roster")
            spawner.nextWave = math.huge
            local mid = roster.bases[1].x + roster.bases[2].x
            local squad = { { "Guardian", 5.3, 5.3, 0.1 }, { "Archers", 6.45, 5.3, 1.0 }, { "Servants", 5.5, 6.8, 0.2 } }
            for _, u in ipairs(squad) do
                spawner.spawn(1, u[1], u[2], u[3], u[4])
                spawner.spawn(2, u[1], mid - u[2], u[3], u[4])
            end
            """, "mirrored squads");
        RunUntil(scene.Time.Time + 2.5f);

        var knights = Units("Knight");
        var enemies = Units("Enemy");
        Assert.Equal(3, knights.Count);
        Assert.Equal(3, enemies.Count);
        float mid = scene.Find("Goal1")!.Transform.Position.X + scene.Find("Goal2")!.Transform.Position.X;
        foreach (SceneObject k in knights)
        {
            // Names end in a serial counted over both sides: each Knight unit's image was spawned right after it.
            int serial = int.Parse(System.Text.RegularExpressions.Regex.Match(k.Name, @"\d+$").Value, System.Globalization.CultureInfo.InvariantCulture);
            // Knight Archers with serial 3 belong to "entity2_Archers4". Single throws when the
            // partner is missing, so a changed spawn order fails here.
            SceneObject e = enemies.Single(o => o.Name == $"entity2_{k.GetComponent<Fighter>()!.EntityType}{serial + 1}");
            Vector3 kp = k.Transform.Position, ep = e.Transform.Position;
            Assert.True(MathF.Abs(kp.X - (mid - ep.X)) < 0.05f && MathF.Abs(kp.Z - ep.Z) < 0.05f, $"{k.Name} at {kp}, {e.Name} at {ep}");
            // The squads were set down at x 5.3 to 6.45. Standing past 9 shows that they really
            // walked, since units that never moved would be mirror images as well.
            Assert.True(kp.X > 9f, $"{k.Name} walked on: {kp}");
        }
        Assert.Empty(errors);
    }

    /// <summary>A spot on a cell edge takes a card on both sides alike: the rock in each side's own third covers own x 11 to 13 and z 2 to 5.</summary>
    [Theory]
    [InlineData(11.0, 3.0, false)]
    [InlineData(10.99, 3.0, true)]
    [InlineData(11.0, 5.0, true)]
    public void A_spot_on_a_cell_edge_takes_a_card_alike_on_both_sides(double own, double z, bool open)
    {
        LoadBattle(new BattleLaunch("passive", "passive", 11, ShowMenu: false));
        Run(1);
        // The numbers are written into the Lua text with the invariant culture, so that 10.99
        // keeps its point under any locale. Each side's own x is turned into a lane x before the
        // spot is tested.
        object?[] found = scene!.Services.Lua!.DoString(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"""
            local cards = require("luascripts/battle/cards")
            return cards.spotProblem(1, cards.laneX(1, {own}), {z}) == nil, cards.spotProblem(2, cards.laneX(2, {own}), {z}) == nil
            """), "edge spot");
        // Mirroring turns a cell's lower edge into an upper one, so rounding lane x alone would
        // answer differently for the two sides. For both, x 11 already counts as rock, while z 5,
        // where the rock ends, is open.
        Assert.Equal([open, open], found.Cast<bool>());
    }

    [Fact]
    public void A_struck_units_life_bar_shrinks_toward_its_left_end()
    {
        LoadBattle();
        Transform? fill = null;
        // Nobody is struck by the test itself: it waits up to 40 s of game time for the battle to
        // wound some unit whose bar is showing.
        while (scene!.Time.Time < 40f && fill is null)
        {
            Run(10);
            fill = Units("Knight").Concat(Units("Enemy"))
                .Select(u => u.Transform.Find("lifebar/fill"))
                .FirstOrDefault(f => f is not null && f.SceneObject.ActiveInHierarchy && f.LocalScale.X < 0.99f);
        }

        Assert.NotNull(fill);
        Assert.InRange(fill.LocalScale.X, 0f, 0.99f);
        Assert.Equal((1f, 1f), (fill.LocalScale.Y, fill.LocalScale.Z));
        // The bar is one unit wide and scales about its centre, so the centre has to move left by
        // half of what is lost. At 0.6 it sits at -0.2, and its left end stays at -0.2 - 0.3 =
        // -0.5, as with a full bar.
        Assert.Equal((fill.LocalScale.X - 1) / 2, fill.LocalPosition.X, 4);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_hits_rolling_number_rises_and_fades()
    {
        LoadBattle();
        var pool = scene!.Find("Canvas/Numbers")!.Transform;
        Text? shown = null;
        while (scene.Time.Time < 40f && shown is null)
        {
            Run(1);
            // The number objects are all there from the start as children of one parent, and one
            // is in use when its text is not empty.
            shown = Enumerable.Range(0, pool.ChildCount).Select(i => pool.GetChild(i).SceneObject.GetComponent<Text>()!)
                .FirstOrDefault(t => t.text.Length > 0);
        }

        Assert.NotNull(shown);
        // Both figures are read one frame after the number was found and again five frames later;
        // only the direction of the change is checked, not the pace.
        Run(1);
        var (y0, a0) = (shown.SceneObject.RectTransform!.AnchoredPosition.Y, shown.color.A);
        Run(5);
        Assert.True(shown.SceneObject.RectTransform!.AnchoredPosition.Y > y0, "the number rises on the screen");
        Assert.True(shown.color.A < a0, "the number fades");
        Assert.Empty(errors);
    }

    [Fact]
    public void A_card_is_paid_from_energy_and_goes_down_only_on_open_ground_of_the_players_own_side()
    {
        LoadBattle(new BattleLaunch("player", "passive", 11, ShowMenu: false));
        // Well before the first wave at 2 s, so any Knight unit found below came from a card.
        RunUntil(0.5f);
        Press(Key.Alpha6); // PowerGiant: 7 energy, the hand starts with 5
        Assert.StartsWith("not enough energy: PowerGiant costs 7, you have 5", Notice);

        Press(Key.Alpha1); // Servants: 2 energy, a squad of 3
        Assert.StartsWith("Servants: a fast swarm, beats shooters.", Notice); // what the type does
        // A refused spot keeps the card chosen and costs nothing: one key press serves this click,
        // the next one on the rock and the one that succeeds.
        Click(new Vector3(30, 0, 6)); // the Enemy side's end of the lane
        Assert.StartsWith("out of bounds", Notice);
        Click(new Vector3(12, 0, 3.5f)); // on a rock
        Assert.StartsWith("blocked", Notice);
        Assert.Empty(Units("Knight"));

        Click(new Vector3(8, 0, 6));
        Assert.Equal(3, Units("Knight").Count);
        Assert.All(Units("Knight"), u => Assert.InRange(u.Transform.Position.X, 7f, 9f));
        var card = Assert.Single(Stats.Deployments);
        Assert.Equal(("Knight", "Servants", 2, 3), (card.Side, card.Type, card.Cost, card.Units));
        // The hand began with 5 and the squad cost 2, which leaves 3. The two refused clicks were
        // not charged.
        Assert.Equal("Energy 3 / 10", scene!.Find("Canvas/Energy/fill/label")!.GetComponent<Text>()!.text);
        Assert.Null(GameManager.Instance!.GetSelEntity()); // the deploying click selected nothing
        Assert.Empty(errors);
    }

    [Fact]
    public void The_rally_speeds_up_the_knight_units_near_the_banner_for_a_while_then_needs_its_cool_down()
    {
        LoadBattle(new BattleLaunch("player", "passive", 11, ShowMenu: false));
        RunUntil(0.5f);
        Press(Key.Alpha3); // a Guardian
        Click(new Vector3(12.3f, 0, 6)); // inside the deploy zone (up to 12.5), within the banner's reach
        var near = Assert.Single(Units("Knight")).GetComponent<Fighter>()!;
        // The pace is read before the rally, so that the speed-up and the return to normal are
        // both measured against the unit itself.
        double pace = near.MoveSpeed;
        RunUntil(2.5f); // the first wave: Knight units in front of their base, far from the banner
        // The first wave's units are taken as the ones out of reach, which shows that the rally
        // works by distance and not for the whole side.
        var far = Units("Knight").Select(u => u.GetComponent<Fighter>()!).First(f => f != near);
        double farPace = far.MoveSpeed;

        Press(Key.R);
        Assert.Equal(pace * 1.5, near.MoveSpeed, 6);
        // The agent's speed is five times the unit's pace. Checking both shows that the rally
        // reaches the agent that moves the unit and not only the figure.
        Assert.Equal(pace * 1.5, near.agent!.Speed / 5, 4);
        Assert.Equal(farPace, far.MoveSpeed, 6);
        Press(Key.R);
        Assert.StartsWith("the rally is ready again in", Notice);

        // The boost must be over 6.2 s later, with the pace back at exactly its old value.
        RunUntil(scene!.Time.Time + 6.2f);
        Assert.Equal(pace, near.MoveSpeed, 6);
        Assert.Empty(errors);
    }

    [Fact]
    public void Game_speed_runs_game_time_and_the_storyboards_clock_two_and_four_times_as_fast()
    {
        LoadBattle();
        RunUntil(3f);
        // Each press goes one step on in the round 1, 2, 4 and back to 1, so the order of this
        // list is the order of the steps.
        foreach (float speed in new[] { 2f, 4f, 1f })
        {
            Press(Key.F);
            Assert.Equal(speed, scene!.Time.TimeScale);
            float time = scene.Time.Time;
            long clock = WorldClock.CorrectLocalTime();
            Run(30);
            // Thirty frames are one second at normal speed, so at 2x game time must gain 2 s and
            // the clock, which counts milliseconds, 2000 within 2.
            Assert.Equal(speed, scene.Time.Time - time, 2);
            Assert.InRange(WorldClock.CorrectLocalTime() - clock, (speed * 1000) - 2, (speed * 1000) + 2);
        }
        scene!.Find("Canvas/Speed")!.GetComponent<Button>()!.Click();
        Assert.Equal(2f, scene.Time.TimeScale);
        Assert.Equal("Speed 2x", scene.Find("Canvas/Speed/label")!.GetComponent<Text>()!.text);
        Assert.Empty(errors);
    }

    [Fact]
    public void Esc_pauses_the_battle_with_resume_restart_and_menu_and_restart_replays_the_seed()
    {
        LoadBattle();
        // Kept to be compared exactly with the first wave after the restart: the same seed must
        // put the units in the same places.
        var firstWave = FirstWave();
        RunUntil(14f);

        Press(Key.Escape);
        Assert.NotNull(scene!.Find("MenuCanvas/Pause"));
        float held = scene.Time.Time;
        Run(20);
        Assert.Equal(held, scene.Time.Time);
        Press(Key.Escape);
        Assert.Null(scene.Find("MenuCanvas/Pause"));
        Assert.Equal(1f, scene.Time.TimeScale);

        Press(Key.Escape);
        // With the pause menu open, R restarts the battle; without it, the same key calls the
        // rally.
        Press(Key.R);
        Assert.Null(scene.Find("MenuCanvas/Pause"));
        Assert.Equal(0, Stats.Spawned(1));
        Assert.Equal(firstWave, FirstWave());
        Press(Key.R); // the R that restarted did not also call the rally: it is ready
        Assert.DoesNotContain("ready again", Notice, StringComparison.Ordinal);

        Press(Key.Escape);
        Press(Key.M);
        Assert.NotNull(scene.Find("MenuCanvas/Start"));
        Assert.Empty(Units("Knight"));
        int waves = Stats.Waves.Count;
        // Twelve seconds are longer than the ten between two waves, so a battle still running
        // behind the menu would show itself.
        RunUntil(scene.Time.Time + 12f);
        Assert.Equal(waves, Stats.Waves.Count);
        Assert.Equal("", scene.Find("Canvas/Hud")!.GetComponent<Text>()!.text); // no battle to count in the start menu
        Assert.Empty(errors);
    }

    [Fact]
    public void A_launch_without_a_named_battle_waits_in_the_start_menu_and_Play_starts_the_chosen_level_and_seed()
    {
        LoadBattle(new BattleLaunch("player", "normal", 0, ShowMenu: true));
        RunUntil(12f);
        Assert.Empty(Stats.Waves);
        Assert.NotNull(scene!.Find("MenuCanvas/Start"));
        Assert.Null(scene.Find("Canvas/Hand"));

        // The button steps from the launch's "normal" to the next level, "hard".
        scene.Find("MenuCanvas/Start/difficulty")!.GetComponent<Button>()!.Click();
        Assert.Equal("Difficulty: hard", scene.Find("MenuCanvas/Start/difficulty/label")!.GetComponent<Text>()!.text);
        // The digits are added one after the other, 4 and then 2, to make 42. It replaces the
        // launch's 0 once Play is pressed.
        Press(Key.Alpha4);
        Press(Key.Alpha2);
        Assert.Equal("Seed: 42", scene.Find("MenuCanvas/Start/seed")!.GetComponent<Text>()!.text);
        scene.Find("MenuCanvas/Start/play")!.GetComponent<Button>()!.Click();
        Run(1);
        var session = scene.FindComponent<BattleSession>()!;
        Assert.Equal((42, "hard"), (session.Seed, session.EnemyPlayer));
        Assert.Null(scene.Find("MenuCanvas/Start"));
        Assert.NotNull(scene.Find("Canvas/Hand"));
        // The first wave is again due two seconds after the battle begins, however long the menu
        // was open: one entry for each side.
        RunUntil(scene.Time.Time + 2.2f);
        Assert.Equal(2, Stats.Waves.Count);
        Assert.Empty(errors);
    }

    [Fact]
    public void The_settings_menu_shows_the_stored_volumes_before_any_sound_has_played_and_steps_from_them()
    {
        // Written before the scene is created, because the scene is given this folder and must
        // find the stored volumes in it.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "musicVolume": 0.3, "soundVolume": 0.4 }""");
        LoadBattle(new BattleLaunch("player", "normal", 0, ShowMenu: true));
        Run(2);
        scene!.Find("MenuCanvas/Start/settings")!.GetComponent<Button>()!.Click();
        Run(1);
        string Shown(string name) => scene.Find("MenuCanvas/Settings/" + name)!.GetComponent<Text>()!.text;
        Assert.Equal(("30 %", "40 %"), (Shown("musicValue"), Shown("soundValue")));

        scene.Find("MenuCanvas/Settings/soundDown")!.GetComponent<Button>()!.Click();
        scene.Find("MenuCanvas/Settings/musicUp")!.GetComponent<Button>()!.Click();
        Run(1);
        // One click is a step of ten points, so music goes from 30 to 40 and sound from 40 to 30.
        // Steps taken from a default instead of the stored values would give other figures.
        Assert.Equal(("40 %", "30 %"), (Shown("musicValue"), Shown("soundValue")));
        Assert.Equal(0.3f, scene.Services.Settings!.GetFloat("soundVolume", 0f), 0.001f);
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_status_line_notes_once_that_the_window_found_no_audio_device(bool missing)
    {
        LoadBattle(before: s => s.GetOrAddSystem<KnightLane.Engine.Audio.AudioSystem>().NoDeviceFound = missing); // as the window says after looking
        Run(3);
        string line = scene!.Find("Canvas/Session")!.GetComponent<Text>()!.text;
        // Splitting at the phrase gives one part more than the times it occurs: two parts mean
        // once, a single part means not at all.
        Assert.Equal(missing ? 1 : 0, line.Split("no audio device found").Length - 1);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_battle_started_from_the_start_menu_shows_the_rally_banner_and_no_empty_unit_panel()
    {
        LoadBattle(new BattleLaunch("player", "normal", 0, ShowMenu: true), s => GameBootstrap.LoadScene(s, "boot")); // the banner is the boot scene's
        Run(3);
        Assert.Null(scene!.Find("Game/RallyBanner")); // no battle yet: nothing to rally
        scene.Find("MenuCanvas/Start/play")!.GetComponent<Button>()!.Click();
        Run(3);
        Assert.NotNull(scene.Find("Game/RallyBanner"));
        Assert.Null(scene.Find("Canvas/Selection")); // nothing is selected
    }

    /// <summary>Where the first wave's Knight units stand in the frame they leave their base.</summary>
    private List<Vector3> FirstWave()
    {
        // Goes frame by frame so that the units are seen before they walk away from their base.
        // The loop has no time limit, so it needs a running battle with a wave still to come.
        while (Units("Knight").Count == 0)
        {
            Run(1);
        }
        return Units("Knight").Select(u => u.Transform.Position).ToList();
    }

    private string Notice => scene!.Find("Canvas/Notice")!.GetComponent<Text>()!.text;

    /// <summary>
    /// Holds the key for one frame and leaves it up for one, so that pressing the same key again
    /// counts as a new press. Each call moves the scene on by two frames.
    /// </summary>
    private void Press(Key key)
    {
        scene!.Input.SetKey(key, true);
        Run(1);
        scene.Input.SetKey(key, false);
        Run(1);
    }

    /// <summary>
    /// Distance over the ground, leaving out the height.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private void LoadBattle(BattleLaunch? launch = null, Action<Scene>? before = null)
    {
        // Added before the scene exists, so that errors logged while it is created and loaded are
        // caught too. Warnings do not count.
        errorSink = Log.AddSink((level, message) =>
        {
            if (level >= LogLevel.Error)
            {
                errors.Add(message);
            }
        });
        scene = GameBootstrap.CreateScene(Path.Combine(AppContext.BaseDirectory, "Content"), data);
        // A fixed seed makes every test play the same battle each time; the result text is checked
        // for this 11.
        scene.Random.Seed(11);
        if (launch is not null)
        {
            // The launch and the caller's own preparation have to be in place before the scene is
            // loaded, since the battle starts from them.
            scene.Services.Set(launch);
        }
        before?.Invoke(scene);
        GameBootstrap.LoadScene(scene, "battle");
    }

    /// <summary>
    /// Counts frames whatever the game speed, so it also works during a pause, when game time
    /// stands still.
    /// </summary>
    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            scene!.Tick(Step);
        }
    }

    /// <summary>
    /// Stops at the first frame at or past the given time, and at once if that time has gone by.
    /// Never call it while the battle is paused, because the time would not be reached.
    /// </summary>
    private void RunUntil(float gameTime)
    {
        while (scene!.Time.Time < gameTime)
        {
            scene.Tick(Step);
        }
    }

    /// <summary>A Knight unit with no other one near it, so that a click on it cannot land on another.</summary>
    private SceneObject LoneKnight()
    {
        var all = Units("Knight").Concat(Units("Enemy")).ToList();
        // Measured against both sides' units, not only Knights. First throws if every Knight unit
        // has another within 2.5, so call it while the lane is still thinly filled.
        return Units("Knight").First(u => all.All(o => o == u || Vector3.Distance(o.Transform.Position, u.Transform.Position) > 2.5f));
    }

    private void Click(Vector3 world)
    {
        // The spot is projected with the camera as it stands now, so a point taken from a moving
        // unit should be read just before the click. As with a key, the button is down for one
        // frame and up for one.
        Vector3 screen = Camera.Main!.WorldToScreenPoint(world);
        scene!.Input.MousePosition = new Vector2(screen.X, screen.Y);
        scene.Input.SetMouseButton(0, true);
        Run(1);
        scene.Input.SetMouseButton(0, false);
        Run(1);
    }
}
