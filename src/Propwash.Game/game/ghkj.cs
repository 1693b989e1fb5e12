using Propwash.Engine.Scenes;

namespace Propwash.Game.GameFlow;

/// <summary>
/// Replaces numbered placeholders by copies of templates when the scene starts: a child of <see cref="source"/>
/// whose name holds 1, 2 or 3 gets a copy of that template at its pose under <see cref="newParent"/>, and the
/// last copy made for it takes its scale. The placeholders stay. <see cref="newParent"/> must not be
/// <see cref="source"/>, or the copies would become placeholders of the same loop.
/// </summary>
#pragma warning disable CS8981 // The component's name is the one the scenes know it by.
public sealed class ghkj : Behaviour
#pragma warning restore CS8981
{
    public Transform source = null!;
    public SceneObject[] change = new SceneObject[3];
    public Transform newParent = null!;

    public override void Start()
    {
        for (int i = 0; i < source.Children.Count; i++)
        {
            var child = source.Children[i];
            SceneObject? last = null;
            for (int digit = 1; digit <= 3; digit++)
            {
                if (!child.SceneObject.Name.Contains((char)('0' + digit))) continue;
                last = Runtime.Instantiate(change[digit - 1], newParent);
                last.Transform.Position = child.Position;
                last.Transform.Rotation = child.Rotation;
            }
            if (last is not null) last.Transform.LocalScale = child.LocalScale;
        }
    }
}
