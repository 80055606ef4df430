/*
 * Spawns units from the built-in templates into a scene that loads the Content folder beside the
 * tests, and takes them through setup, targeting, shooting and death. Spawn sets position, side
 * and ranges first; a tick of zero seconds then runs the setup that the assertions and the
 * shooting rely on. From there RunUntil advances game time in frames of 1/30 s until a condition
 * holds. The servant's life is lowered by a Lua script, so the C# side watches the script's own
 * hits table.
 */
using System.Numerics;
using System.Text;
using Base;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Navigation;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Rendering;

namespace KnightLane.Game.Tests.Units;

/// <summary>Units made from the built-in templates fighting on a real scene with a real script.</summary>
public sealed class BattleSceneTests : IDisposable
{
    /// <summary>
    /// Appends one record per hit and takes the hurt, rounded down, off the unit's life. With 150
    /// lives and hits of 100, the first leaves 50; the second gives -50, which is set to 0 before
    /// Die is called. An arrow without a parent is recorded with an empty parent name, because a
    /// nil field would simply be absent from the record.
    /// </summary>
    private const string ServantScript = """
        hits = {}
        function OnArrowHurt(attacker, arrow, hurt)
            local parent = arrow.Transform.Parent
            hits[#hits + 1] = { attacker = attacker.Name, arrow = arrow, hurt = hurt,
                parent = parent and parent.Name or "", y = arrow.Transform.Position.Y }
            local unit = self.SceneObject:GetComponent("Fighter")
            unit.Lives = unit.Lives - math.floor(hurt)
            if unit.Lives <= 0 then
                unit.Lives = 0
                unit:Die()
            end
        end
        """;

    private readonly Scene scene;

    public BattleSceneTests()
    {
        scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
        scene.Services.Content = new ContentStore(Path.Combine(AppContext.BaseDirectory, "Content"));
        // The script environment is shared by the process, and the test runner may construct this
        // class on another thread than the one that used it last.
        ScriptEnvironment.Shared.AdoptCurrentThread();
    }

    [Theory]
    [InlineData("knight", "Archers")]
    [InlineData("knight", "Archmage")]
    [InlineData("knight", "Giant")]
    [InlineData("enemy", "PowerGiant")]
    [InlineData("enemy", "Guardian")]
    [InlineData("enemy", "Servants")]
    public void A_unit_template_has_what_its_setup_looks_for(string side, string type)
    {
        SceneObject obj = UnitTemplates.Instantiate(scene, $"prefab/units/{side}/{type}");
        // The transforms and effects checked below are filled in by the setup, which this tick
        // runs without advancing game time.
        scene.Tick(0);
        Fighter f = obj.GetComponent<Fighter>()!;

        Assert.Equal(side == "knight" ? "Knight" : "Enemy", obj.Tag);
        Assert.NotNull(f.agent);
        Assert.Equal("Hip", f.hipTrans?.Name);
        Assert.Equal("Neck", f.headTrans?.Name);
        Assert.Equal("EQ_Back", f.eqBackTrans?.Name);
        Assert.Equal("ReferenceMesh", f.shadowObj?.Transform.Parent?.Name);
        Assert.Equal("ReferenceMesh", f.selectedObj?.Transform.Parent?.Name);
        Assert.NotNull(obj.Transform.Find("character/bowpos"));
        Assert.False(f.BowEffect!.SceneObject.ActiveSelf); // its particle effect is switched off
        Assert.NotEmpty(f.originSkinnedMeshRendererList);
        Assert.NotNull(obj.Transform.Find("character")!.SceneObject.GetComponent<Collider>());
    }

    [Fact]
    public void An_archer_shoots_an_enemy_servant_whose_script_takes_the_hits_until_its_body_falls_and_goes()
    {
        Fighter archer = Spawn("knight", "Archers", new Vector3(2, 0, 6), yaw: 90);
        Fighter servant = Spawn("enemy", "Servants", new Vector3(9, 0, 6), yaw: 270);
        servant.Lives = 150;
        var script = new LuaBehaviour { luaScript = new TextAsset("servant.lua", Encoding.UTF8.GetBytes(ServantScript)) };
        servant.SceneObject.AddComponent(script);
        scene.Tick(0); // setup
        // The script appends to this same table, so one reference taken after setup is enough to
        // poll for later hits through its Length.
        var hits = script.scriptEnv!.Get<KnightLane.Engine.Scripting.LuaTable>("hits")!;

        // The servant stands 9 - 2 = 7 units away, inside the eye ranges of 10 and 12 set by
        // Spawn.
        archer.FindCurrentTarget(0);
        Assert.Same(servant.Transform, archer.currentTarget);

        // First arrow: it flies, sticks under the hip and the script takes 100 off.
        Assert.True(archer.ShootArrow(100));
        SceneObject first = archer.GetComponent<Archers>()!.newArrow!;
        Vector3 launch = first.Transform.Position;
        RunUntil(() => hits.Length == 1, seconds: 2);
        Assert.True(first.Transform.Position.X > launch.X + 5, "the arrow flew down the lane");
        Assert.Same(servant.hipTrans, first.Transform.Parent);
        Assert.InRange(first.Transform.Position.Y, 0.8f, 1.5f);
        Assert.Equal([first], servant.ArrowList);
        using (var hit = hits.Get<KnightLane.Engine.Scripting.LuaTable>(1L)!)
        {
            Assert.Equal(archer.SceneObject.Name, hit["attacker"]);
            Assert.Same(first, hit["arrow"]);
            Assert.Equal(100.0, Convert.ToDouble(hit["hurt"], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal("Hip", hit["parent"]);
        }

        // One deduction of 100 from 150: the life is taken off by the script and not a second time
        // by the shot itself.
        Assert.Equal(50, servant.Lives);

        // Second arrow: the script lowers life to 0 and calls Die.
        Assert.True(archer.ShootArrow(100));
        RunUntil(() => hits.Length == 2, seconds: 2);
        // Die ran inside the frame that RunUntil has just ticked, so this reading serves as the
        // moment of death for the 10 second check at the end.
        float dieTime = scene.Time.Time;
        Assert.Equal(0, servant.Lives);
        Assert.Null(archer.currentTarget); // enemies let go of the dead unit
        // The target was already released before this tick; destroyed arrows and the removed
        // NavAgent are checked only after a further frame.
        scene.Tick(1 / 30f);
        Assert.False(EngineObject.IsAlive(first)); // stuck arrows go with the life
        Assert.Empty(servant.ArrowList);
        Assert.Null(servant.GetComponent<NavAgent>());
        Rigidbody body = servant.hipTrans!.SceneObject.GetComponent<Rigidbody>()!;
        Assert.Equal(3.125f, body.Mass);
        float hipBefore = servant.hipTrans.Position.Y;

        // Stopping just past 9.5 s leaves about half a second before the removal, enough to
        // inspect the fallen body while it still exists.
        RunUntil(() => scene.Time.Time - dieTime > 9.5f, seconds: 10);
        Assert.True(EngineObject.IsAlive(servant.SceneObject), "the body stays for 10 s");
        Assert.True(servant.hipTrans.Position.Y < hipBefore - 0.2f, $"the body fell ({hipBefore} → {servant.hipTrans.Position.Y})");
        Assert.True(body.IsGrounded, "it rests on the ground");
        RunUntil(() => !EngineObject.IsAlive(servant.SceneObject), seconds: 1);
        // Time moves in steps of 1/30 s, so the removal is checked against a narrow window around
        // 10 s and not an exact value.
        Assert.InRange(scene.Time.Time - dieTime, 9.9f, 10.2f);
    }

    /// <summary>
    /// Scene.Current is static and would otherwise still point to this scene when the next test
    /// starts.
    /// </summary>
    public void Dispose() => Scene.Current = null;

    /// <summary>
    /// Expects "knight" or "enemy" as the side, which picks both the template folder and the
    /// opposing attack tag. The object is named side plus type, for example "knightArchers", and
    /// the script reports that name as the attacker. The caller still has to tick the scene once to
    /// run the setup.
    /// </summary>
    private Fighter Spawn(string side, string type, Vector3 at, float yaw)
    {
        SceneObject obj = UnitTemplates.Instantiate(scene, $"prefab/units/{side}/{type}");
        obj.Name = side + type;
        obj.Transform.Position = at;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Fighter f = obj.GetComponent<Fighter>()!;
        f.EntityType = type;
        f.EntityCamp = side == "knight" ? 1 : 2;
        f.AttackTag = side == "knight" ? "Enemy" : "Knight";
        f.MinRange = 0;
        f.MaxRange = 40;
        f.EyeMinRange = 10;
        f.EyeMaxRange = 12;
        return f;
    }

    /// <summary>Runs frames of 1/30 s until <paramref name="done"/> holds; fails after <paramref name="seconds"/> of game time.</summary>
    private void RunUntil(Func<bool> done, float seconds)
    {
        // Two seconds give 2 * 30 + 1 = 61 frames. The condition is tested before each tick, so
        // one that already holds costs no game time, and once more after the last tick.
        for (int i = 0; i < (int)(seconds * 30) + 1; i++)
        {
            if (done())
            {
                return;
            }

            scene.Tick(1 / 30f);
        }

        Assert.True(done(), $"not reached within {seconds} s of game time");
    }
}
