/*
 * Groups persisted items under store keys prefixed "Ads_"; constructing the record loads them.
 */
namespace Springform.Game.Data;

/// <summary>The first-start date and the advertising counters.</summary>
public class AdsData
{
    /// <summary>
    /// DateTime.MinValue means no start is recorded yet; AppData.Awake then stores the current
    /// time.
    /// </summary>
    public DataItem<DateTime> StartDate = new(Key("StartDate"), DateTime.MinValue);
    public DataItem<bool> WithAd = new(Key("WithAd"), true);
    public DataItem<bool> HasTakenFirstReward = new(Key("HasTakenFirstReward"), false);
    public DataItem<int> WatchedRewardedVideoQtd = new(Key("WatchedRewardedVideoQtd"), 0);
    public DataItem<int> WatchedInterstitialQtd = new(Key("WatchedInterstitialQtd"), 0);

    private static string Key(string key) => "Ads_" + key;
}
