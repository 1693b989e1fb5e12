/*
 * Bounces t between 0 and 1 and shows it on the Image that Start fetches from the same object.
 */
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.GameFlow;

/// <summary>A ring that fills clockwise in one second, empties counter-clockwise in the next, and repeats.</summary>
public sealed class LoadingCircle : Behaviour
{
    public Image image = null!;
    public float t;
    public int direction = 1;

    public override void Start()
    {
        image = GetComponent<Image>()!;
        image.FillClockwise = true;
        image.FillAmount = 0f;
    }

    public override void Update()
    {
        // Sets the direction instead of negating it, so overshoot cannot trap t: from 1.01, a
        // 0.005 step leaves 1.005, which still heads down.
        if (t >= 1f)
        {
            direction = -1;
            image.FillClockwise = false;
        }
        if (t <= 0f)
        {
            direction = 1;
            image.FillClockwise = true;
        }
        t += Runtime.Clock.DeltaTime * direction;
        image.FillAmount = t;
    }
}
