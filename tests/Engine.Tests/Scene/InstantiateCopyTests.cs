/*
 * Builds a template holding each kind of field, instantiates it twice and compares the copies with
 * the template and with each other. Plain values are carried over, arrays, lists and serializable
 * records are duplicated, and references depend on where they point: into the copied tree they
 * move to the copy, elsewhere they stay. Holder supplies the fields, with Row and Spot as a nested
 * class and struct.
 */
using System.Numerics;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.Serialization;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Scene;

/// <summary>What instantiate copies of a component's scene data, and that copies made one after another share nothing.</summary>
public sealed class InstantiateCopyTests
{
    /// <summary>
    /// A class, so a plain assignment would leave template and copy sharing one instance.
    /// Instantiate is expected to make a new Row and to remap the owner inside it.
    /// </summary>
    [Serializable]
    public sealed class Row
    {
        public string name = "";
        public SceneObject? owner;
    }

    public struct Spot
    {
        public Vector3 at;
        public SceneObject? near;
    }

    public sealed class Holder : Component
    {
        public float speed;
        public Vector3 offset;
        public Spot spot;
        public string label = "";
        public int[] counts = [];
        public List<Row> rows = [];
        public Row? single;
        public Material? shared;
        /// <summary>
        /// Private, but marked for serialization, so it must be copied; the public field below is
        /// marked the other way and must not be.
        /// </summary>
        [SerializeField] private int secret;
        [NonSerialized] public int scratch;

        public int Secret { get => secret; set => secret = value; }
    }

    [Fact]
    public void A_copy_takes_values_and_private_scene_data_copies_arrays_lists_and_records_and_remaps_references_inside()
    {
        var scene = new Frame(new Threading.MainThreadQueue());
        var outside = scene.CreateObject("outside");
        var material = new Material();
        // Created directly, not through the scene, so the template and its child stay outside it
        // and serve as a source alone.
        var template = new SceneObject("unit");
        var child = new SceneObject("child");
        child.Transform.SetParent(template.Transform);
        var h = new Holder
        {
            speed = 2.5f, offset = new Vector3(1, 2, 3), spot = new Spot { at = Vector3.One, near = outside }, label = "x",
            counts = [1, 2], rows = [new Row { name = "a", owner = child }], single = new Row { name = "b", owner = outside },
            shared = material, Secret = 7, scratch = 9,
        };
        template.AddComponent(h);

        // Two copies from one template, so that a remapping remembered from the first would show
        // as a wrong owner in the second.
        var first = scene.Instantiate(template);
        var second = scene.Instantiate(template);

        foreach (var copy in new[] { first, second })
        {
            var c = copy.GetComponent<Holder>()!;
            var copiedChild = copy.Transform.Find("child")!.SceneObject;
            // Secret arrives as 7, while scratch is 0 although the template holds 9: a field left
            // out of the copy keeps its default.
            Assert.Equal((2.5f, new Vector3(1, 2, 3), Vector3.One, "x", 7, 0), (c.speed, c.offset, c.spot.at, c.label, c.Secret, c.scratch));
            Assert.Same(outside, c.spot.near);
            Assert.Equal([1, 2], c.counts);
            Assert.NotSame(h.counts, c.counts);
            Assert.NotSame(h.rows, c.rows);
            Assert.NotSame(h.rows[0], c.rows[0]);
            Assert.Equal("a", c.rows[0].name);
            Assert.Same(copiedChild, c.rows[0].owner); // inside the copied tree: the copy's own child
            Assert.NotSame(h.single, c.single);
            Assert.Same(outside, c.single!.owner);
            Assert.Same(material, c.shared); // content is shared
        }
        // Both lists already differ from the template's; this rules out that the two copies share
        // one between them.
        Assert.NotSame(first.GetComponent<Holder>()!.rows, second.GetComponent<Holder>()!.rows);
        Assert.Same(second.Transform.Find("child")!.SceneObject, second.GetComponent<Holder>()!.rows[0].owner);
        Assert.Same(child, h.rows[0].owner); // the template is untouched
    }
}
