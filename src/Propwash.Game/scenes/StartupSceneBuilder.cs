using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.UI;
using Propwash.Game.GameFlow;
using Propwash.Game.Scenes.Lab;
using Propwash.Game.Services;
using Propwash.Game.UI;

namespace Propwash.Game.Scenes;

/// <summary>
/// The app's first scene: a clean splash with the name and a loading ring while the remote configuration and
/// the crash reporter start; their driver, placed last, opens the next scene once both have reported.
/// </summary>
public static class StartupSceneBuilder
{
    public const string Name = "Startup";

    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.08f);
    private static readonly Color Accent = new(0.2f, 0.62f, 1f);

    /// <summary>Builds the splash whose driver opens <paramref name="nextScene"/> (the location chooser unless a command line asks for a location).</summary>
    public static void Build(Runtime runtime, string nextScene = Game.GameFlow.Game.PreloaderScene)
    {
        var root = WidgetFactory.Stretched(runtime, "Splash", null);
        WidgetFactory.Panel(root, Backdrop);
        root.SceneObject.AddComponent<Canvas>();
        var centre = new Vector2(0.5f, 0.5f);
        var title = OsdStyle.Label(runtime, "Title", root.Transform, centre, centre, new Vector2(0f, 120f), new Vector2(800f, 90f), "PROPWASH", 72f, OsdStyle.Ink, Alignment.MiddleCenter);
        title.OutlineWidth = 0f;
        var subtitle = OsdStyle.Label(runtime, "Subtitle", root.Transform, centre, centre, new Vector2(0f, 60f), new Vector2(800f, 30f), "FPV FLIGHT AND RACING", 20f, OsdStyle.Dim, Alignment.MiddleCenter);
        subtitle.OutlineWidth = 0f;

        var ring = LabPictures.Ring(128, 0.78f, 0.98f);
        var holder = WidgetFactory.Widget(runtime, "Loading", root.Transform, centre, centre, new Vector2(0f, -60f), new Vector2(72f, 72f));
        holder.RaycastTarget = false;
        holder.SceneObject.AddComponent(new Image { Picture = ring, Color = new Color(1f, 1f, 1f, 0.12f) });
        var fill = WidgetFactory.Stretched(runtime, "Ring", holder.Transform);
        fill.RaycastTarget = false;
        fill.SceneObject.AddComponent(new Image { Picture = ring, Color = Accent, FillMethod = FillMethod.Radial360, FillOrigin = FillOrigin.Top });
        fill.SceneObject.AddComponent<LoadingCircle>();

        StartupServices(runtime);
        runtime.CreateObject("Start-up").AddComponent(new RemoteConfigLoadScene { nextScene = nextScene });
    }

    /// <summary>The two services the start-up driver starts and waits for.</summary>
    public static (RemoteConfigsManager Remote, CrashReporterInit Crashes) StartupServices(Runtime runtime) =>
        (runtime.CreateObject("Remote configuration").AddComponent<RemoteConfigsManager>(),
         runtime.CreateObject("Crash reporter").AddComponent<CrashReporterInit>());
}
