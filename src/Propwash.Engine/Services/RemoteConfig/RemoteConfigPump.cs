using Propwash.Engine.Scenes;

namespace Propwash.Engine.Services.RemoteConfig;

/// <summary>Hands finished fetches to the main thread: the service's own behaviour on a kept object.</summary>
internal sealed class RemoteConfigPump(RemoteConfigService service) : Behaviour
{
    public override void Update() => service.DeliverFinished();
}
