using Propwash.Engine;
using Propwash.Engine.Rendering;

namespace Propwash.Game.RacingTrack;

/// <summary>
/// The camera the guides project with: the cached one while its object is active, otherwise the first active
/// camera not tagged <see cref="ExcludeTag"/>. Cameras are listed only when the cached one is gone.
/// </summary>
public static class GuideCamera
{
    /// <summary>Cameras with this tag are never used by the guides.</summary>
    public const string ExcludeTag = "NotIncludeToCameraSearch";

    /// <summary>Updates <paramref name="cached"/>; it stays as it was when no camera qualifies.</summary>
    public static void Update(Runtime runtime, ref Camera? cached, List<Camera> scratch)
    {
        if (cached is not null && !cached.IsDestroyed && cached.SceneObject.ActiveInHierarchy) return;
        scratch.Clear();
        runtime.FindObjectsOfType(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            if (scratch[i].SceneObject.CompareTag(ExcludeTag)) continue;
            cached = scratch[i];
            break;
        }
        scratch.Clear();
    }
}
