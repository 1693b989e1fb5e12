using Propwash.Engine.UI;
using Propwash.Game.Content;

namespace Propwash.Game.UI;

/// <summary>
/// Pictures of locations for the chooser's cards, provided by a host that can draw; headless runs have none.
/// </summary>
public interface ILocationPictures
{
    /// <summary>
    /// Asks for the picture of <paramref name="location"/>: <paramref name="ready"/> is called on the main thread,
    /// at once when it is at hand or on a later frame once drawn, and never when it cannot be made.
    /// </summary>
    void Request(LocationDefinition location, Action<Picture> ready);
}
