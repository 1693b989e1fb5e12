using System.Globalization;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.Range;

/// <summary>
/// The HUD's out-of-range warning with its count-down, "Get back in range! 4.9s.", shown while the drone is out
/// of range with time left and hidden otherwise. It only shows what the coordinator tells it, every frame.
/// </summary>
public sealed class GetBackInRangeWarning : Behaviour
{
    /// <summary>The warning's label (scene).</summary>
    public Text? getBackInRangeText;

    /// <summary>What shows and hides: the label's backing panel (scene), or, without one, the label itself.</summary>
    public SceneObject? warningObject;

    public void UpdateGetBackInRangeWarning(bool active, float timeToGetBack)
    {
        if (getBackInRangeText is null) return;
        var label = warningObject ?? getBackInRangeText.SceneObject;
        if (active)
        {
            getBackInRangeText.Content = "Get back in range! " + timeToGetBack.ToString("F1", CultureInfo.CurrentCulture) + "s.";
            if (!label.ActiveInHierarchy) label.SetActive(true);
        }
        else if (label.ActiveInHierarchy)
        {
            label.SetActive(false);
        }
    }
}
