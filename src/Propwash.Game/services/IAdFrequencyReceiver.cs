namespace Propwash.Game.Services;

/// <summary>The ads component as the remote configuration sees it: something that takes the ad frequency.</summary>
public interface IAdFrequencyReceiver
{
    /// <summary>Seconds between ads, as settled by the remote configuration.</summary>
    void SetAdFrequency(int adFrequency);
}
