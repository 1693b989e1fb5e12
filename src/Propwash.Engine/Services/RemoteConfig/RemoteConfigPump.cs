using Propwash.Engine.Scenes;

namespace Propwash.Engine.Services.RemoteConfig;

/// <summary>Hands finished fetches to the main thread: the service's own behaviour on a kept object.</summary>
internal sealed class RemoteConfigPump(RemoteConfigService service) : Behaviour
{
    // Moved only once awake: made while a scene is being built, the object must stay in that scene
    // until the scene's creation hooks have reached it.
    public override void Awake() => SceneObject.KeepAcrossLoads();

    public override void Update() => service.DeliverFinished(Runtime.Clock.FrameCount);
}
