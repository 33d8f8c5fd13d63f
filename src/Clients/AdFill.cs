using Clients.Settings;

namespace Clients;

/// <summary>Decides whether a simulated load finds an advertisement.</summary>
internal sealed class AdFill(AdNetworkSettings settings, Random random)
{
    public bool Fills()
    {
        if (settings.Failures.EveryLoadFails || settings.FillRate <= 0)
            return false;
        return settings.FillRate >= 1 || random.NextDouble() < settings.FillRate;
    }
}
