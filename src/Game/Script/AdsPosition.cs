namespace Game;

/// <summary>
/// The placement name of the last request of each advertisement format. A placement only tags analytics:
/// it never changes which advertisement is shown or whether one is.
/// </summary>
public static class AdsPosition
{
    public const string none = "none";
    public static string positionBanner = "";
    public static string positionAppOpen = "";
    public static string positionInterstitial = "";
    public static string positionRewarded = "";

    internal static void ResetForNewRun()
    {
        positionBanner = "";
        positionAppOpen = "";
        positionInterstitial = "";
        positionRewarded = "";
    }
}
