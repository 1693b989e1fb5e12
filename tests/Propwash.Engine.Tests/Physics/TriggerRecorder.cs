using Propwash.Engine.Physics;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Tests.Physics;

/// <summary>Remembers every trigger entry it receives, with the physics step it came in.</summary>
internal sealed class TriggerRecorder : Behaviour
{
    public List<(Collider Other, long Step)> Entries { get; } = new();

    public int Count => Entries.Count;

    public override void OnTriggerEnter(Collider other) => Entries.Add((other, Runtime.Clock.PhysicsStepCount));
}
