/*
 * Checks how a transform hierarchy computes world poses, reparents, orders siblings and passes
 * down the active state. Each test builds its own Runtime and creates objects in it, so no state
 * passes between tests. Positions and directions are compared through Near, because float rotation
 * maths seldom gives exact values.
 */
using System.Numerics;

namespace Propwash.Engine.Tests.Scenes;

public class TransformTests
{
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    [Fact]
    public void Children_follow_their_parent()
    {
        var runtime = new Runtime();
        var parent = runtime.CreateObject("p").Transform;
        var child = runtime.CreateObject("c", parent).Transform;
        // A yaw of 90 degrees turns +Z into +X, so the local offset (0,0,2) becomes (2,0,0) and
        // the child lands at (10,0,0) + (2,0,0) = (12,0,0).
        child.LocalPosition = new(0, 0, 2);
        parent.Position = new(10, 0, 0);
        parent.EulerAngles = new(0, 90, 0);
        Assert.True(Near(new(12, 0, 0), child.Position), child.Position.ToString());
        Assert.True(Near(new(1, 0, 0), child.Forward));
        Assert.True(Near(new(0, 0, 2), parent.InverseTransformPoint(child.Position)));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        var runtime = new Runtime();
        var a = runtime.CreateObject("a").Transform;
        a.Position = new(5, 0, 0);
        a.EulerAngles = new(0, 45, 0);
        var b = runtime.CreateObject("b").Transform;
        b.Position = new(1, 2, 3);
        b.SetParent(a, keepWorldPose: true);
        Assert.True(Near(new(1, 2, 3), b.Position));
        var c = runtime.CreateObject("c").Transform;
        c.Position = new(1, 2, 3);
        c.SetParent(a, keepWorldPose: false);
        // Without keepWorldPose the numbers (1,2,3) stay as the local position, so the world
        // position is whatever the new parent makes of them.
        Assert.True(Near(a.TransformPoint(new(1, 2, 3)), c.Position));
    }

    [Fact]
    public void Sibling_order_and_first_sibling()
    {
        var runtime = new Runtime();
        var parent = runtime.CreateObject("p").Transform;
        var one = runtime.CreateObject("1", parent).Transform;
        var two = runtime.CreateObject("2", parent).Transform;
        Assert.Equal(1, two.SiblingIndex);
        two.SetAsFirstSibling();
        Assert.Equal(new[] { two, one }, parent.Children);
        Assert.Same(one, parent.Find("1"));
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_parent()
    {
        var runtime = new Runtime();
        var a = runtime.CreateObject("a");
        var b = runtime.CreateObject("b", a.Transform);
        a.SetActive(false);
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
        // Moving b to the root takes the inactive a out of its chain; b's own flag was true
        // throughout.
        b.Transform.SetParent(null);
        Assert.True(b.ActiveInHierarchy);
    }
}
