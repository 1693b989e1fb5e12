/*
 * Checks the prop models as plain geometry, without a runtime or a physics world. Every test
 * builds a model by its kind and looks at its drawn parts or its solids, both given in the model's
 * own space with the base at y = 0. Bottom finds how low a turned part reaches, and Inside tells
 * whether a point lies in a solid; the two fly-through tests walk points along a line and ask
 * Inside at each.
 */
using System.Numerics;
using Propwash.Game.Content;
using Propwash.Game.Scenes;

namespace Propwash.Game.Tests.Scenes;

public sealed class PropModelsTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added kind is tested without a change here.
    /// </summary>
    public static TheoryData<PropKind> Kinds => new(Enum.GetValues<PropKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_has_drawn_parts_and_solids_standing_on_its_base(PropKind kind)
    {
        var model = PropModels.Build(kind);
        Assert.NotEmpty(model.Parts);
        Assert.NotEmpty(model.Solids);
        Assert.All(model.Parts, p => Assert.True(p.Mesh is not null || p.Shape != Propwash.Engine.Rendering.PrimitiveShape.None, p.Name));
        // Something reaches down to the ground, and nothing hangs far below it (a turned part reaches down by its turned box).
        Assert.Contains(model.Parts, p => Bottom(p) <= 0.05f);
        // Uses the box as it is before turning, so a long part laid over at an angle is judged by
        // its upright size; Bottom would give its real reach.
        Assert.All(model.Parts, p => Assert.True(p.Position.Y - p.Size.Y / 2f >= -0.3f, p.Name));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_height_a_location_file_is_checked_against_is_the_models_own(PropKind kind)
    {
        // Each part's box, turned, gives its top; the model's top is the highest of them.
        float top = PropModels.Build(kind).Parts.Max(p =>
        {
            float highest = float.MinValue;
            for (int c = 0; c < 8; c++)
            {
                // The three low bits of c pick the sides in x, y and z, so 0 to 7 visit all eight
                // corners. For c = 5, binary 101, the corner is (+0.5, -0.5, +0.5) times the size.
                var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f) * p.Size;
                highest = MathF.Max(highest, p.Position.Y + Vector3.Transform(corner, p.Rotation).Y);
            }
            return highest;
        });
        // The height used for checking files is kept apart from the model, so a changed model
        // fails here once the two differ by more than 8 percent.
        Assert.InRange(top / LocationLayout.ModelHeight(kind), 0.92f, 1.08f);
    }

    [Theory]
    // Barn: along its length at 2 m, through both doors.
    [InlineData(PropKind.Barn, 0f, 2f, -20f, 0f, 2f, 20f)]
    [InlineData(PropKind.Barn, 1.8f, 3.8f, -20f, 1.8f, 3.8f, 20f)]
    // Arch: through the opening, near the pillars and under the lintel.
    [InlineData(PropKind.Arch, 0f, 3f, -5f, 0f, 3f, 5f)]
    [InlineData(PropKind.Arch, 2.2f, 5.7f, -5f, 2.2f, 5.7f, 5f)]
    // Tower: both open storeys, straight across.
    [InlineData(PropKind.Tower, -5f, 4.5f, 0f, 5f, 4.5f, 0f)]
    [InlineData(PropKind.Tower, 0f, 4.5f, -5f, 0f, 4.5f, 5f)]
    public void Structures_leave_an_opening_to_fly_through(PropKind kind, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var model = PropModels.Build(kind);
        var from = new Vector3(x0, y0, z0);
        var to = new Vector3(x1, y1, z1);
        // About 200 steps along the line: 0.2 apart on the barn's 40 m path and 0.05 on the 10 m
        // ones. A solid thinner than a step could slip between two samples.
        for (float t = 0; t <= 1f; t += 0.005f)
        {
            var p = Vector3.Lerp(from, to, t);
            foreach (var solid in model.Solids)
                Assert.False(Inside(solid, p), $"{kind}: {p} is inside a solid at {solid.Position}");
        }
    }

    [Theory]
    [InlineData(PropKind.Barn, 0f, 2f, 0f)]
    [InlineData(PropKind.Arch, 0f, 3f, 0f)]
    public void The_opening_is_walled_in_when_flown_at_from_the_side(PropKind kind, float x, float y, float z)
    {
        var model = PropModels.Build(kind);
        bool blocked = false;
        // Walks sideways from the middle of the opening in 5 cm steps, up to 12 m, and stops at
        // the first solid. It gives the test above its weight: the opening is free because it is
        // open, not because the model has no walls.
        for (float dx = 0; dx <= 12f && !blocked; dx += 0.05f)
            foreach (var solid in model.Solids)
                blocked |= Inside(solid, new Vector3(x + dx, y, z));
        Assert.True(blocked);
    }

    /// <summary>
    /// The lowest corner of the part's box after turning. For a part that does not fill its box,
    /// such as a round one, this can lie below the real shape.
    /// </summary>
    private static float Bottom(PropPart part)
    {
        float lowest = float.MaxValue;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f) * part.Size;
            lowest = MathF.Min(lowest, part.Position.Y + Vector3.Transform(corner, part.Rotation).Y);
        }
        return lowest;
    }

    private static bool Inside(PropSolid solid, Vector3 p)
    {
        // Moves the point into the solid's own frame: first the offset from its centre, then the
        // rotation undone. In the other order the offset would not be turned and the tests below
        // would look in the wrong place.
        var local = Vector3.Transform(p - solid.Position, Quaternion.Inverse(solid.Rotation));
        // Sizes are full extents, hence the halves. A capsule is tested as a cylinder of its full
        // height, which takes in a little more than its rounded ends. The last case reads the
        // mesh, so a solid of any other shape must have one.
        return solid.Shape switch
        {
            PropSolidShape.Box => MathF.Abs(local.X) <= solid.Size.X / 2f && MathF.Abs(local.Y) <= solid.Size.Y / 2f && MathF.Abs(local.Z) <= solid.Size.Z / 2f,
            PropSolidShape.Sphere => local.Length() <= solid.Size.X / 2f,
            PropSolidShape.Capsule => new Vector2(local.X, local.Z).Length() <= solid.Size.X / 2f && MathF.Abs(local.Y) <= solid.Size.Y / 2f,
            // The gable prisms sit above the walls.
            _ => local.Y >= 0 && solid.Mesh!.Vertices.Max(v => v.Y) >= local.Y && InsideTriangle(solid, local),
        };
    }

    /// <summary>
    /// Takes the prism to be centred on x and z with its base at y = 0, so the largest vertex
    /// values give half the width, the height and half the depth. The allowed half width shrinks
    /// evenly towards the ridge: at half the height it is half of what it is at the base.
    /// </summary>
    private static bool InsideTriangle(PropSolid solid, Vector3 local)
    {
        float width = solid.Mesh!.Vertices.Max(v => v.X) * 2f;
        float height = solid.Mesh.Vertices.Max(v => v.Y);
        float depth = solid.Mesh.Vertices.Max(v => v.Z);
        return MathF.Abs(local.Z) <= depth && MathF.Abs(local.X) <= width / 2f * (1f - local.Y / height);
    }
}
