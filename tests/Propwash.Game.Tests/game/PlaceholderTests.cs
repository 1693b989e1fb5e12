/*
 * Checks how the ghkj component replaces named placeholders with copies of templates. On the first
 * tick it goes through the children of source and reads each digit in a name as a one-based index
 * into change. The copies go under newParent.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Game.GameFlow;

namespace Propwash.Game.Tests.GameFlow;

public class PlaceholderTests
{
    [Fact]
    public void Each_digit_in_a_placeholder_name_makes_a_copy_and_only_the_last_copy_takes_its_scale()
    {
        using var runtime = new Runtime();
        var templates = new[] { "Arch", "Ring", "Flag" }.Select(n => runtime.CreateObject(n)).ToArray();
        var source = runtime.CreateObject("Placeholders").Transform;
        var gate12 = runtime.CreateObject("Gate12", source).Transform;
        gate12.Position = new Vector3(4f, 1f, 9f);
        gate12.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        gate12.LocalScale = new Vector3(2f, 3f, 2f);
        // A name without digits yields no copy, while Pole3 yields the third template, Flag.
        runtime.CreateObject("Tree", source);
        runtime.CreateObject("Pole3", source);
        var target = runtime.CreateObject("Gates").Transform;
        runtime.CreateObject("Builder").AddComponent(new ghkj { source = source, change = templates, newParent = target });
        runtime.Tick(1f / 60f);

        // Gate12 gives templates 1 and 2, Arch and Ring. Only the first word is compared, since a
        // copy's name may carry a suffix.
        Assert.Equal(["Arch", "Ring", "Flag"], target.Children.Select(c => c.SceneObject.Name.Split(' ')[0]));
        var (arch, ring) = (target.Children[0], target.Children[1]);
        Assert.Equal(gate12.Position, arch.Position);
        Assert.Equal(gate12.Position, ring.Position);
        Assert.True(Quaternion.Dot(gate12.Rotation, ring.Rotation) > 0.9999f);
        Assert.Equal(Vector3.One, arch.LocalScale);
        Assert.Equal(new Vector3(2f, 3f, 2f), ring.LocalScale);
        // The placeholders themselves stay in place.
        Assert.Equal(3, source.Children.Count);
    }
}
