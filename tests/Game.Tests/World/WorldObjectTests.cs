/*
 * Checks how BaseGameObject and Fighter translate between the scene's transforms and the game's
 * own values: facing, coordinates, parenting, defaults and names. Tests build objects in a bare
 * Scene, add a component and read its properties back. Only the setup test ticks the scene, so the
 * others see components as they are before their first frame. Dispose clears the static current
 * scene for the next test.
 */
using System.Numerics;
using KnightLane.Engine;

namespace KnightLane.Game.Tests.World;

public sealed class WorldObjectTests : IDisposable
{
    private readonly Scene scene = new();

    public void Dispose() => Scene.Current = null;

    /// <summary>
    /// A new object faces 0. Yaws 40 and 44 are still in that 45-degree sector and change nothing,
    /// while 45 is the first yaw of the next one.
    /// </summary>
    [Theory]
    [InlineData(40, 0)]
    [InlineData(44, 0)]
    [InlineData(45, 45)]
    [InlineData(90, 90)]
    [InlineData(270, 270)]
    public void Facing_changes_only_into_another_sector(int yaw, int expected)
    {
        var obj = scene.CreateObject("u").AddComponent<BaseGameObject>();
        obj.Rotation = SpatialUtils.GetRotaionByAngle(yaw);
        Assert.Equal(expected, obj.YAngle);
    }

    [Fact]
    public void Negative_yaw_is_ignored()
    {
        var obj = scene.CreateObject("u").AddComponent<BaseGameObject>();
        obj.YAngle = -1;
        Assert.Equal(Quaternion.Identity, obj.Rotation);
        obj.YAngle = 270;
        Assert.Equal(270, obj.YAngle);
        // YAngle is kept apart from the transform, whose angles stay at zero after the change to
        // 270.
        Assert.Equal(Vector3.Zero, obj.Transform.EulerAngles);
    }

    [Fact]
    public void Z_writes_its_negation()
    {
        var obj = scene.CreateObject("u").AddComponent<BaseGameObject>();
        // The setter stores the negated value and the getter returns what is stored, so 3.5 reads
        // back as -3.5. X keeps its sign.
        obj.Z = 3.5;
        obj.X = 1.25;
        Assert.Equal(-3.5f, obj.Transform.LocalPosition.Z);
        Assert.Equal(-3.5, obj.Z);
        Assert.Equal((1.25, 0.0, -3.5), obj.LogicalPosition);
    }

    [Fact]
    public void Logical_position_is_taken_when_created()
    {
        SceneObject template = new("u");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        template.AddComponent<BaseGameObject>();
        // The copy is given no position of its own, so its logical position must come from the
        // transform copied from the template.
        SceneObject copy = scene.Instantiate(template);
        Assert.Equal((1.0, 2.0, 3.0), copy.GetComponent<BaseGameObject>()!.LogicalPosition);
    }

    [Fact]
    public void Add_child_reparents_onto_the_parent_layer_and_ignores_a_missing_parent()
    {
        SceneObject parent = scene.CreateObject("p");
        parent.Layer = 9;
        parent.Transform.Position = new Vector3(10, 0, 0);
        SceneObject child = scene.CreateObject("c");
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Layer = 3;

        // Without a parent the call does nothing, and the child keeps layer 3.
        BaseGameObject.AddChild(null, child, true);
        Assert.Equal((3, (Transform?)null), (child.Layer, child.Transform.Parent));

        // With true the child keeps its local position, so (1, 0, 0) under a parent at x = 10 ends
        // up at world x = 11.
        BaseGameObject.AddChild(parent, child, true);
        Assert.Equal((9, parent.Transform), (child.Layer, child.Transform.Parent));
        Assert.Equal(new Vector3(11, 0, 0), child.Transform.Position);

        SceneObject other = scene.CreateObject("o");
        other.Transform.LocalPosition = new Vector3(5, 5, 5);
        // With false the local position is reset, which puts the child right on the parent.
        BaseGameObject.AddChild(parent, other, false);
        Assert.Equal(Vector3.Zero, other.Transform.LocalPosition);
    }

    [Fact]
    public void Unit_record_starts_with_its_defaults()
    {
        var unit = scene.CreateObject("u").AddComponent<Fighter>();
        // No tick has run, so these values come from construction and not from setup, which later
        // changes some of them, such as maxAlliesPerEnemy.
        Assert.Equal((1000, 2, 1, 1.0, 1.0, true, ""), (unit.Lives, unit.Speed, unit.EntityCamp, unit.MoveSpeed, unit.MoveRadio, unit.IsDistantAttack, unit.attackTag));
        Assert.Equal(0, unit.Dir);
        Assert.Null(unit.APath);
        Assert.Empty(unit.ArrowList);
        Assert.Null(unit.agent); // a unit never makes its own agent; setup looks for one
        Assert.Null(unit.path);
        Assert.Equal((0f, 0f, 0), (unit.StoppingDistance, unit.GetSpeed(), unit.maxAlliesPerEnemy));
        Assert.Equal((Vector3.Zero, Vector3.Zero, Vector3.Zero), (unit.InitPos, unit.forceNavPosition, unit.nextNavPosition));
        Assert.Empty(unit.originSkinnedMeshRendererList);
        Assert.Empty(unit.transparentMeshRendererList);
        Assert.False(unit.isTranspatent);
    }

    [Fact]
    public void Map_coordinates_truncate_to_whole_world_units()
    {
        var unit = scene.CreateObject("u").AddComponent<Fighter>();
        unit.Transform.Position = new Vector3(3.9f, 0, 1.2f);
        // The fraction is dropped before scaling: 3.9 becomes 3 and then 300, not 390.
        Assert.Equal((300, 100), (unit.cx, unit.cy));
        // Writing keeps the fraction and reading drops it, so 250 puts the unit at 2.5 but reads
        // back as 200.
        unit.cx = 250;
        Assert.Equal(2.5f, unit.Transform.Position.X);
        Assert.Equal(200, unit.cx);
    }

    /// <summary>
    /// Dir numbers eight facings of 45 degrees from 0 to 7; for example 200 / 45 is about 4.4 and
    /// gives 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(90f, 2)]
    [InlineData(200f, 4)]
    [InlineData(270f, 6)]
    [InlineData(320f, 7)]
    public void Dir_reads_the_model_facing(float yaw, int dir)
    {
        var unit = scene.CreateObject("u").AddComponent<Fighter>();
        unit.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        Assert.Equal(dir, unit.Dir);
    }

    [Fact]
    public void Setup_takes_the_name_and_gives_bases_their_enemies()
    {
        var goal = scene.CreateObject("Goal1").AddComponent<Fighter>();
        var unit = scene.CreateObject("entity1_3").AddComponent<Fighter>();
        // Setup runs in the first tick. Until then the units do not have the names and limits
        // checked below.
        scene.Tick(0.02f);
        // The base gets the "Enemy" tag and keeps a limit of 0, while the ordinary unit gets 1.
        Assert.Equal(("Goal1", "Enemy", 0), (goal.Name, goal.attackTag, goal.maxAlliesPerEnemy));
        Assert.Equal(("entity1_3", 1), (unit.Name, unit.maxAlliesPerEnemy));
    }
}
