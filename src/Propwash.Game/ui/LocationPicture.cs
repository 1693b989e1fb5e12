using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.Content;

namespace Propwash.Game.UI;

/// <summary>
/// The picture slot of a location's card: a dark panel until the host's <see cref="ILocationPictures"/> hands
/// over the location's picture, which then fills the same rectangle.
/// </summary>
public sealed class LocationPicture : Behaviour
{
    public LocationDefinition location = null!;
    public Image image = null!;

    public override void Start() =>
        Runtime.Services.Get<ILocationPictures>()?.Request(location, Show);

    private void Show(Picture picture)
    {
        if (SceneObject.IsDestroyed) return;
        image.Picture = picture;
        image.Color = Color.White;
    }
}
