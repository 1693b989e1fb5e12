using Propwash.Engine.Scenes;

namespace Propwash.Game.GameFlow;

/// <summary>The location chooser's start: the disclaimer on a first start, then the guide that says how to choose.</summary>
public sealed class LocationChooser : Behaviour
{
    public Disclamer disclamer = null!;
    public Starter starter = null!;

    public override void Start()
    {
        disclamer.Check();
        starter.EnableGuide(0);
    }
}
