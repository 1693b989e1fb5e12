/*
 * Checks what Instantiate carries over from a template to its copy. Linker has one member for each
 * case of interest: references into and out of the copied hierarchy, a list that mixes both, a
 * plain value, an event and a counter. The first test fills them and compares the copy with the
 * template; the second covers the state of the objects themselves.
 */
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Tests.Scenes;

public class CopyTests
{
    private sealed class Linker : Behaviour
    {
        public Transform? Inner;
        public SceneObject? Outer;
        public Linker? Sibling;
        public List<Transform> Points = new();
        public int Value;
        public event Action? Fired;
        public int AwakeCount;
        public override void Awake() => AwakeCount++;
        /// <summary>
        /// An event can be tested for null only inside its own class, hence this property.
        /// </summary>
        public bool HasHandlers => Fired is not null;
        public void Subscribe(Action a) => Fired += a;
    }

    [Fact]
    public void A_copy_remaps_inner_references_and_keeps_outer_ones()
    {
        var runtime = new Runtime();
        var outside = runtime.CreateObject("outside");
        var template = runtime.CreateObject("gate");
        var child = runtime.CreateObject("frame", template.Transform);
        var linker = template.AddComponent(new Linker { Value = 7 });
        var childLinker = child.AddComponent<Linker>();
        linker.Inner = child.Transform;
        linker.Outer = outside;
        linker.Sibling = childLinker;
        linker.Points.Add(child.Transform);
        linker.Points.Add(outside.Transform);
        linker.Subscribe(() => { });

        var copy = runtime.Instantiate(template);
        var copied = copy.GetComponent<Linker>()!;
        var copiedChild = copy.Transform.GetChild(0);

        Assert.NotSame(linker, copied);
        Assert.Equal(7, copied.Value);
        // References into the template's hierarchy must lead to the matching object in the copy,
        // or the copy would drive the template's child.
        Assert.Same(copiedChild, copied.Inner);
        Assert.Same(outside, copied.Outer);
        Assert.Same(copiedChild.SceneObject.GetComponent<Linker>(), copied.Sibling);
        // The list itself is new and its elements are remapped one by one: the child becomes the
        // copied child, the outside transform stays the same.
        Assert.NotSame(linker.Points, copied.Points);
        Assert.Same(copiedChild, copied.Points[0]);
        Assert.Same(outside.Transform, copied.Points[1]);
        Assert.False(copied.HasHandlers);
        Assert.True(linker.HasHandlers);
        // Field values are copied as they are, then the copy gets its own Awake.
        Assert.Equal(linker.AwakeCount + 1, copied.AwakeCount);
        // Remapping must write to the copy only and leave the template's own links alone.
        Assert.Same(child.Transform, linker.Inner);
    }

    [Fact]
    public void A_copy_keeps_pose_tag_and_inactive_children()
    {
        var runtime = new Runtime();
        var template = runtime.CreateObject("t");
        template.Tag = "Respawn";
        template.Transform.Position = new(1, 2, 3);
        var hidden = runtime.CreateObject("hidden", template.Transform);
        hidden.SetActive(false);
        var copy = runtime.Instantiate(template);
        Assert.Equal("Respawn", copy.Tag);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        Assert.False(copy.Transform.GetChild(0).SceneObject.ActiveSelf);
    }
}
